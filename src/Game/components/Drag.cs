using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// Moves its object freely after the pointer, at the depth it had when pressed and keeping the distance
/// from the pointer it had then. "Blue-Search" snaps back where it was picked up on release. A doll part
/// whose drag enters the window on the doll gives up its drag and starts its routine of "Assemble".
/// </summary>
public class Drag : Behaviour
{
    public Vector3 screenPoint;
    public Vector3 offset;
    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;
    public Vector3 old_pos;

    // the window on the doll, in world units: a part strictly inside it has reached the doll
    public const float WindowLeft = -3.42f, WindowRight = 2f, WindowBottom = -2.65f, WindowTop = 1.92f;

    private static readonly Vector3 HintAway = new(60f, 15f, -4f);

    protected override void OnPress()
    {
        offset = DragPointer.Grab(Cameras.Main!, Transform.Position, out screenPoint);
        Cursor.Visible = true;
        ActionDownEvent?.Invoke();
        old_pos = Transform.Position;
    }

    protected override void OnDrag()
    {
        Transform.Position = DragPointer.PointerAt(Cameras.Main!, screenPoint.Z) + offset;

        // the hint makes way while the child drags
        DragPointer.SendHintAway("hand", HintAway);

        var routine = PartRoutine(Name);
        if (routine != null && InWindow(Transform.Position))
        {
            // this very drag ends here (at the end of the frame), so the part starts its routine once
            Destroy(this);
            SceneObject.Named("Assemble").Get<Assemble>().StartRoutine(routine);
        }

        ActionMoveEvent?.Invoke();
    }

    protected override void OnRelease()
    {
        Cursor.Visible = true;
        ActionUpEvent?.Invoke();
        if (Name == "Blue-Search") Transform.Position = old_pos;
        else if (PartRoutine(Name) != null && IsAlive && !Reachable()) Transform.Position = old_pos;
    }

    /// <summary>The routine of "Assemble" that a doll part of this name starts, or null for any other object.</summary>
    public static string? PartRoutine(string objectName) => objectName switch
    {
        "head" => "head",
        "Body" => "body",
        "Arms" => "arms",
        "Legs" => "legs",
        "Ear_1" => "Ears",
        _ => null,
    };

    /// <summary>Strictly inside the window on the doll (its edges do not count).</summary>
    public static bool InWindow(Vector3 p) => p.X < WindowRight && p.Y < WindowTop && p.X > WindowLeft && p.Y > WindowBottom;

    // A part let go where a finger cannot pick it up again (off the screen, or under another collider
    // such as a button) would leave the doll unfinished: such a part goes back where it was picked up.
    private bool Reachable()
    {
        var col = GetOrNull<Collider>();
        var cam = Cameras.Main;
        if (col == null || cam == null) return true;
        var s = cam.WorldToScreenPoint(col.bounds.center);
        if (!(s.X >= 0f && s.Y >= 0f && s.X <= cam.pixelWidth && s.Y <= cam.pixelHeight)) return false;
        // what a press there would land on, as the pointer itself picks it
        return Physics.PickAt(new Vector2(s.X, s.Y), out var hit) && hit.collider == col;
    }
}

using System.Globalization;
using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// What the drag and pick components share: the camera an object is seen through, the pointer's world
/// point at a held depth, and the start of a pick-and-drag (the pick itself is the engine's, Physics.PickAt).
/// </summary>
internal static class DragPointer
{
    /// <summary>The camera that draws the object; the main camera when none does.</summary>
    public static Camera ViewOf(SceneObject g) => World.Current.Cameras.CameraFor(g) ?? Cameras.Main!;

    /// <summary>The pointer's world point at the depth of a screen point taken at the press.</summary>
    public static Vector3 PointerAt(Camera view, float depth)
    {
        var m = Input.PointerPosition;
        return view.ScreenToWorldPoint(new Vector3(m.X, m.Y, depth));
    }

    /// <summary>
    /// The press of a pick-and-drag component on <paramref name="self"/>, once the object under the
    /// pointer has been picked: when that object bears the name of <paramref name="self"/>, logs where it
    /// is, takes its screen point and its offset from the pointer, and answers true (a drag begins).
    /// </summary>
    public static bool BeginDrag(SceneObject self, SceneObject? picked, ref Vector3 screenPosition, ref Vector3 offset)
    {
        if (picked == null || picked.Name != self.Name) return false;
        var at = picked.Transform.Position;
        Log.Write("target position :" + Text(at));
        offset = Grab(ViewOf(picked), at, out screenPosition);
        return true;
    }

    /// <summary>
    /// The hold a drag takes at its press: the object's screen point through the view (its depth is the
    /// depth the drag keeps), and, returned, the object's offset from the pointer's world point there.
    /// </summary>
    public static Vector3 Grab(Camera view, Vector3 at, out Vector3 screenPoint)
    {
        screenPoint = view.WorldToScreenPoint(at);
        return at - PointerAt(view, screenPoint.Z);
    }

    /// <summary>
    /// The hint hand of this name makes way while the child drags: its running moves pause and it goes
    /// off to <paramref name="away"/> in a second.
    /// </summary>
    public static void SendHintAway(string handName, Vector3 away)
    {
        var hand = SceneObject.Named(handName).Transform;
        Tween.PauseAll(hand);
        hand.MoveLocal(away, 1f);
    }

    /// <summary>A position as the log writes it: (x, y, z) with two decimals.</summary>
    public static string Text(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}

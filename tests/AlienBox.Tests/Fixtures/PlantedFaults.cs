using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Fixtures;

/// <summary>
/// Faults of the play scenes put back, for the tests only: a copy of the game's assets whose scenes carry a
/// <see cref="PlantedFault"/>, which brings back one fault a child once found by hand, whatever the game's
/// own code does about it now. Random play with the finishers must find each.
/// </summary>
public static class PlantedFaults
{
    /// <summary>A tap on another pack while one is on its way or in front makes the cut open that one.</summary>
    public const string WrongPack = "wrong-pack";
    /// <summary>Scissors dragged the wrong way stay where they were let go, off the screen.</summary>
    public const string LostScissors = "lost-scissors";
    /// <summary>The first locker opens only on a frame whose yaw lies strictly inside its two-degree window: a brisk turn skips it.</summary>
    public const string NarrowWindow = "narrow-window";
    /// <summary>A button let go away from itself within its grow stays grown, and grows again at every such flick.</summary>
    public const string GrowsForGood = "grows-for-good";

    public static readonly string[] All = [WrongPack, LostScissors, NarrowWindow, GrowsForGood];

    // the scenes each fault is planted in
    private static string[] Scenes(string fault) => fault == GrowsForGood
        ? ["Unboxing.yaml", "Assemble.yaml", "Gallery.yaml"]
        : ["Unboxing.yaml"];

    /// <summary>Copies the game's assets into the folder with the fault planted in its scenes; returns the copy's assets folder.</summary>
    public static string Assets(TempFolder into, string fault, string folder = "assets")
    {
        var dir = into.Folder(folder);
        HostFixtures.CopyTree(HostFixtures.RepoAssetsDir, dir);
        foreach (var scene in Scenes(fault))
        {
            var path = Path.Combine(dir, "scenes", scene);
            var text = File.ReadAllText(path);
            const string list = "\nobjects:\n";
            int at = text.IndexOf(list, StringComparison.Ordinal);
            if (at < 0) throw new InvalidOperationException($"{scene} has no objects list");
            text = text.Insert(at + list.Length, $"  - name: Planted Fault\n    components:\n      - {{ type: PlantedFault, fault: {fault} }}\n");
            File.WriteAllText(path, text);
        }
        return dir;
    }
}

/// <summary>Puts one fault back into its scene as the scene starts (see <see cref="PlantedFaults"/>).</summary>
public sealed class PlantedFault : Behaviour
{
    public string fault = "";

    protected internal override void OnSceneStart()
    {
        switch (fault)
        {
            case PlantedFaults.WrongPack:
            {
                var rows = SceneObject.Named("scene_1").Get<scene_1>().packs;
                for (int i = 0; i < rows.Count; i++) SceneObject.Named(rows[i].tap).Add<PlantedPackRelay>().pack = i + 1;
                break;
            }
            case PlantedFaults.LostScissors:
                SceneObject.Named("scisor").Add<PlantedLostScissors>();
                break;
            case PlantedFaults.NarrowWindow:
                SceneObject.Named("Surprise Box").Add<PlantedNarrowWindow>();
                break;
            case PlantedFaults.GrowsForGood:
            {
                var buttons = new List<SceneObject>();
                foreach (var g in World.Current.Objects.All)
                    if (g.GetOrNull<SpriteButton>() is { } b && b.targetScale != 1f) buttons.Add(g);
                foreach (var g in buttons) g.Add<PlantedGrowForGood>();
                break;
            }
            default:
                throw new InvalidOperationException("no planted fault " + fault);
        }
    }
}

/// <summary>The pack relay as it was: a press on the pack makes it the one the scissors cut, whatever is on its way or in front.</summary>
public sealed class PlantedPackRelay : Behaviour
{
    public int pack;

    protected internal override void OnPress() => SceneObject.Named("scene_1").Get<scene_1>().num = pack;
}

/// <summary>The scissors as they were: dragged to the right, they stay where they were let go until the next press on them.</summary>
public sealed class PlantedLostScissors : Behaviour
{
    private bool _held;
    private bool _left;
    private Vector3 _from, _last;

    protected internal override void OnFrame()
    {
        var drag = Get<BlankDrag3D>();
        bool held = drag.isMouseDrag && drag.target == Object;
        if (held)
        {
            if (!_held) _from = Transform.Position;
            _last = Transform.Position;
            _left = false;
        }
        else if (_held && _last.X > _from.X + 0.01f) _left = true;
        _held = held;
        // whatever brings them back, they lie where the drag let go of them
        if (_left) Transform.Position = _last;
    }
}

/// <summary>
/// The first locker's window as it was: the box's turn counts for the locker only on a frame whose yaw lies
/// strictly between 180 and 182. While it is dragged, the locker is told it is armed only then.
/// </summary>
public sealed class PlantedNarrowWindow : Behaviour
{
    private bool _armed;

    protected internal override void OnDrag()
    {
        var scene = SceneObject.Named("scene_1").Get<scene_1>();
        if (scene.flatcam != null && scene.flatcam.IsShownInScene) return; // the locker has opened
        if (scene.lockchk) _armed = true;
        if (!_armed) return;
        float yaw = Transform.Angles.Y % 360f;
        if (yaw < 0f) yaw += 360f;
        scene.lockchk = yaw > 180f && yaw < 182f;
    }
}

/// <summary>
/// The button as it was: let go away from itself while it was still growing (a quick flick), it stays at its
/// grown size, and the next such flick grows it from there.
/// </summary>
public sealed class PlantedGrowForGood : Behaviour
{
    private bool _down;
    private bool _flick;
    private float _since;
    private Vector3 _own;

    protected internal override void OnFrame()
    {
        var b = Get<SpriteButton>();
        if (b.buttonDown && !_down)
        {
            _down = true;
            _flick = false;
            _since = Clock.SinceStart;
            _own = Transform.LocalScale;
        }
        if (_down && b.buttonDown && Input.WasReleased(0) && Clock.SinceStart - _since <= b.scaleTime + 1e-4f && !Over(b))
            _flick = true;
        if (_down && !b.buttonDown)
        {
            _down = false;
            if (_flick) Transform.LocalScale = _own * b.targetScale;
        }
    }

    private bool Over(SpriteButton b)
    {
        var col = GetOrNull<Collider>();
        var cam = b.viewCamera ?? Cameras.Main;
        var p = Input.PointerPosition;
        return col != null && cam != null && col.CastRay(cam.RayThrough(new Vector2(p.X, p.Y)), out _, float.PositiveInfinity);
    }
}

using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.components;

/// <summary>
/// Every sprite button that grows under the finger, in every scene, pressed the ways a child presses:
/// afterwards it is its own size again, whatever the press did.
/// </summary>
public class ButtonSizeTests
{
    public static TheoryData<string> Scenes => new() { "GDPR Consent Quendle", "MainMenu", "scene_1", "Assemble", "Gallery" };

    /// <summary>A press as a child makes it, in frames, from the button's centre.</summary>
    private sealed record Gesture(string Name, int HeldFrames, bool LetGoOutside, int SlideOffAfter = -1);

    private static readonly Gesture[] Gestures =
    {
        // let go within the grow, the finger already off the button
        new("a quick flick", 1, true),
        new("a slow press", 50, false),
        new("a press slid off and let go outside", 30, true, SlideOffAfter: 15),
        new("a press held for 5 s", 300, false),
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_growing_button_returns_to_its_own_size_after_every_kind_of_press(string scene)
    {
        var failures = new List<string>();
        List<string> paths;
        using (var first = Load(scene, out var buttons)) paths = buttons.Select(PathOf).ToList();
        Assert.NotEmpty(paths);
        // each press in a scene of its own, so that what one press did (a page, a panel, a new scene)
        // is not in the way of the next
        foreach (var path in paths)
            foreach (var gesture in Gestures)
            {
                Vector3 grown, plain = default;
                string? failure;
                using (var run = Load(scene, out _)) failure = Press(run, path, gesture, grow: true, out grown);
                if (failure == null)
                    using (var run = Load(scene, out _)) failure = Press(run, path, gesture, grow: false, out plain);
                if (failure != null) failures.Add(failure);
                else if (Vector3.Distance(grown, plain) > 1e-4f)
                    failures.Add($"{path}: {gesture.Name} left it at {grown.X:0.###} times its size (without the grow: {plain.X:0.###})");
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // The scene, settled, and its buttons that grow.
    private static GameRun Load(string scene, out List<SceneObject> buttons)
    {
        var run = new GameRun(null, null, "--scene", scene);
        Assert.True(run.RunUntilScene(scene, 60), scene);
        run.Step(60 * 6); // fly-ins and slides have ended
        buttons = run.World.Objects.All.Where(o => o.IsAlive && o.GetOrNull<SpriteButton>() is { targetScale: not 1f }).ToList();
        return run;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) names.Insert(0, t.Object.Name);
        return string.Join("/", names);
    }

    private static SceneObject? ByPath(GameRun run, string path) =>
        run.World.Objects.All.FirstOrDefault(o => o.IsAlive && PathOf(o) == path);

    /// <summary>
    /// Brings the button to the middle of its camera's view, in front of everything else, presses it as
    /// the gesture says and waits until it is free again (or its scene has gone). Gives the button's size
    /// then, as a part of its size before the press, or the failure. With <paramref name="grow"/> false the
    /// button does not grow at all: what the press does to its size besides (a card that zooms, a scene
    /// that leaves) is then all there is.
    /// </summary>
    private static string? Press(GameRun run, string path, Gesture gesture, bool grow, out Vector3 size)
    {
        size = default;
        var o = ByPath(run, path);
        if (o == null) return $"{path}: not there for {gesture.Name}";
        var button = o.Get<SpriteButton>();
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            t.Object.Show();
            // a card that waits folded away has a size of nothing until its scene unfolds it
            if (MathF.Abs(t.LocalScale.X * t.LocalScale.Y) < 1e-6f) t.LocalScale = Vector3.One;
        }
        button.Enabled = true;
        if (!grow) button.targetScale = 1f;
        // the three-dial lock keeps its open button shut until its dials show the code
        var locks = run.World.Objects.All.Select(x => x.GetOrNull<SwipeThree>()).OfType<SwipeThree>().ToList();
        foreach (var dials in locks) dials.Enabled = true;
        run.Step(); // what is switched on for the first time starts now
        foreach (var dials in locks) (dials.currentIndexDial1, dials.currentIndexDial2, dials.currentIndexDial3) = (4, 6, 5);
        run.Step();
        var col = o.Get<Collider>();
        col.Enabled = true;
        var cam = button.viewCamera!;
        var centre = new Vector2(640, 360);
        // in the middle of the view, just in front of whatever lies there
        float depth = cam.WorldToScreenPoint(col.bounds.center).Z;
        if (Physics.CastRay(cam.RayThrough(centre), out var hit) && hit.collider != col)
            depth = Math.Min(depth, Vector3.Dot(hit.point - cam.Transform.Position, cam.Transform.Forward) - 0.05f);
        if (!(depth > cam.nearClipPlane + 0.01f)) depth = cam.nearClipPlane + 0.01f;
        o.Transform.Position += cam.ScreenToWorldPoint(new Vector3(centre.X, centre.Y, depth)) - col.bounds.center;
        run.Step();
        var rest = o.Transform.LocalScale;
        // a point beside the button, clear of it
        var corner = cam.WorldToScreenPoint(col.bounds.max);
        var outside = new Vector2(Math.Clamp(640 + MathF.Abs(corner.X - 640) + 80, 0, 1279), 360);

        run.Host.SetMouse(centre, false); run.Step();
        run.Host.SetMouse(centre, true); run.Step();
        if (!button.buttonDown)
        {
            var ray = cam.RayThrough(centre);
            string front = Physics.CastRay(ray, out var h) ? PathOf(h.collider.Object) : "nothing";
            return $"{path}: {gesture.Name} did not press it ({front} lies in front; its own collider {(col.Enabled ? "on" : "off")}, {(col.CastRay(ray, out _, 1e8f) ? "hit" : "missed")})";
        }
        for (int f = 1; f < gesture.HeldFrames && o.IsAlive; f++)
        {
            var at = gesture.SlideOffAfter >= 0 && f >= gesture.SlideOffAfter ? outside : centre;
            run.Host.SetMouse(at, true); run.Step();
        }
        run.Host.SetMouse(gesture.LetGoOutside ? outside : centre, false);
        // until the button is free, and a moment more for anything its message started
        for (int f = 0; f < 120 && o.IsAlive && (button.buttonDown || f < 60); f++) run.Step();
        if (o.IsAlive && button.buttonDown) return $"{path}: still held 2 s after {gesture.Name}";
        // an object its scene took away keeps the size it had last
        var now = o.Transform.LocalScale;
        size = new Vector3(now.X / rest.X, now.Y / rest.Y, now.Z / rest.Z);
        return null;
    }
}

using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.unboxing;

/// <summary>
/// The unboxing scene played by real input (script steps) up to one of its gestures, then handed to a
/// test's <see cref="Finger"/>. Every stage is reached the way the scripts in tests/scripts reach it.
/// </summary>
public sealed class UnboxingStage : IDisposable
{
    public enum At
    {
        /// <summary>The box has landed: its cover may be tapped.</summary>
        Cover,
        /// <summary>The cover is off: the box may be turned to its first locker.</summary>
        FirstTurn,
        /// <summary>The first locker's three drums, with the clue card looked at and put back.</summary>
        Drums,
        /// <summary>The lower turntable after the first locker opened.</summary>
        LowerTurntable,
        /// <summary>Pack 1 caught and tapped: the scissors are in.</summary>
        LowerScissors,
        /// <summary>The lower stage over (the shortcut) and the parts lined up: the box may be turned to its second locker.</summary>
        SecondTurn,
        /// <summary>The second locker's two dials.</summary>
        Dials,
        /// <summary>The second locker open: the upper turntable.</summary>
        UpperTurntable,
        /// <summary>Box 1 caught and tapped: the scissors are in.</summary>
        UpperScissors,
        /// <summary>Pack 1 cut open and put away: the lower turntable turns on to the next pack.</summary>
        LowerNext,
        /// <summary>Box 1 cut open and put away: the upper turntable turns on.</summary>
        UpperNext,
    }

    private const string Cover = """
        expect-scene scene_1 3
        wait 28.5
        tap "Surprise Box Cover"
        wait 2

        """;

    private const string FirstLocker = """
        turn "Surprise Box" -10 until yaw "Surprise Box" 88 92
        turn "Surprise Box" -10 until yaw "Surprise Box" 180 182
        wait 2.5
        expect Locker active
        tap Back-Card
        wait 0.3
        tap Cancel
        wait 0.6

        """;

    /// <summary>The swipes that set the first locker's code 4 6 5 (the drums start at 1).</summary>
    public static string CodeSwipes()
    {
        var s = new System.Text.StringBuilder();
        foreach (var (dial, n) in new[] { ("Dial1", 3), ("Dial2", 5), ("Dial3", 4) })
            for (int i = 0; i < n; i++) s.Append("swipe ").Append(dial).Append(" down\nwait 0.6\n");
        s.Append("expect-log \"Code Matched\" 2\n");
        return s.ToString();
    }

    private static string Code() => CodeSwipes() + "tap Open\nwait 5\n";

    private const string Pack1 = """
        turn Rotater 4 until log "p1" max 20
        wait 0.3
        tap p1
        wait 1.6

        """;

    private const string SecondTurn = """
        send scene_1 LowerStageDone
        expect-log "lower stage done" 1
        wait 1.5

        """;

    private const string SecondLocker = """
        turn "Surprise Box" 10 until yaw "Surprise Box" 100 110
        turn "Surprise Box" 10 until yaw "Surprise Box" 25 30
        wait 2
        expect locker1 active
        tap Back-Card2
        wait 0.3
        tap Cancel2
        wait 0.3

        """;

    private const string Unlock = """
        circle Big_Dial 3 until sprite BigSymbol sym_moon max 10
        circle Small_Dial 3 until sprite SmallSymbol sym_fish max 10
        wait 0.2
        tap Unlock
        wait 9

        """;

    private const string Box1 = """
        turn Rotater1 4 until log "box1" max 20
        wait 0.3
        tap box1
        wait 1.1

        """;

    private const string Cut = """
        drag scisor -300 0 0.5
        expect-log "target position :" 1
        wait 13

        """;

    public static string Script(At at) => at switch
    {
        At.Cover => "expect-scene scene_1 3\nwait 28.5\n",
        At.FirstTurn => Cover,
        At.Drums => Cover + FirstLocker,
        At.LowerTurntable => Cover + FirstLocker + Code(),
        At.LowerScissors => Cover + FirstLocker + Code() + Pack1,
        At.SecondTurn => Cover + FirstLocker + Code() + SecondTurn,
        At.Dials => Cover + FirstLocker + Code() + SecondTurn + SecondLocker,
        At.UpperTurntable => Cover + FirstLocker + Code() + SecondTurn + SecondLocker + Unlock,
        At.UpperScissors => Cover + FirstLocker + Code() + SecondTurn + SecondLocker + Unlock + Box1,
        At.LowerNext => Cover + FirstLocker + Code() + Pack1 + Cut,
        _ => Cover + FirstLocker + Code() + SecondTurn + SecondLocker + Unlock + Box1 + Cut,
    };

    public readonly GameRun G;
    public readonly Finger Finger;
    private readonly TempFolder _script = new("stage-script");

    /// <summary>The stage, and then the script steps <paramref name="then"/> (a card looked at, say).</summary>
    public UnboxingStage(At at, string then = "")
    {
        try
        {
            G = new GameRun(null, _script.Write("stage.txt", Script(at) + then), "--scene", "scene_1");
            // the developer's shortcut past the six packs, as the unboxing script uses it
            LowerStageShortcut.AttachTo(G.World);
            var status = G.Host.Step(20000);
            Assert.True(status == HostStatus.ScriptEnded, $"the way to {at} did not pass: {G.Host.Failure}\n{string.Join("\n", G.Log.TakeLast(20))}");
            Finger = new Finger(G.World);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public World World => G.World;
    public SceneObject Find(string name) => G.Find(name);
    public int LogMark => G.Log.Count;
    public IEnumerable<string> LogSince(int mark) => G.Log.Skip(mark);
    public int Faults => G.Log.Count(GameLog.IsFault);
    public string LogText => string.Join("\n", G.Log.TakeLast(40));

    public void Dispose()
    {
        G?.Dispose();
        _script.Dispose();
    }
}

/// <summary>
/// A pointer fed to the real input path one position a frame (60 a second), as the desktop feeds the
/// mouse: it comes to a point, presses, moves and lets go. The world is stepped directly, so that it
/// runs on after a script has ended.
/// </summary>
public sealed class Finger
{
    private readonly World _world;
    private Vector2 _at;

    public Finger(World world) => _world = world;

    /// <summary>Called after every frame the finger makes (a test's recorder).</summary>
    public Action? EachFrame { get; set; }

    public Vector2 At => _at;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    private void Frame()
    {
        _world.Step(Clock.HeadlessFrameTicks);
        EachFrame?.Invoke();
    }

    private void Feed(Vector2 p, bool down)
    {
        _at = p;
        _world.Input.Feed.SetMouse(p, down);
        Frame();
    }

    /// <summary>The pointer comes to p (a frame), then presses there (a frame).</summary>
    public void Press(Vector2 p)
    {
        Feed(p, false);
        Feed(p, true);
    }

    public void MoveTo(Vector2 p) => Feed(p, true);

    public void Release() => Feed(_at, false);

    /// <summary>The held pointer follows a path from t = 0 to 1 over the given time, one point a frame, ending at t = 1.</summary>
    public void Follow(Func<float, Vector2> path, float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds * 60f));
        for (int i = 1; i <= n; i++) MoveTo(path((float)i / n));
    }

    /// <summary>A press at a, a straight move to b over the given time, a release at b.</summary>
    public void Stroke(Vector2 a, Vector2 b, float seconds)
    {
        Press(a);
        Follow(t => Vector2.Lerp(a, b, t), seconds);
        Release();
    }

    /// <summary>
    /// A press at the point <paramref name="radius"/> px from <paramref name="centre"/> at
    /// <paramref name="fromDegrees"/> (0 is right, anticlockwise positive on the y-up screen), a sweep of
    /// <paramref name="sweepDegrees"/> round the centre over the given time, a release.
    /// </summary>
    public void Arc(Vector2 centre, float radius, float fromDegrees, float sweepDegrees, float seconds)
    {
        Vector2 On(float deg) => centre + radius * new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));
        Press(On(fromDegrees));
        Follow(t => On(fromDegrees + sweepDegrees * t), seconds);
        Release();
    }
}

/// <summary>Where things are drawn on the 1280x720 screen, and what a press there lands on.</summary>
public static class Drawn
{
    /// <summary>
    /// Points on the object's drawn shape: for every renderer shown below it, its centre and the points
    /// <paramref name="reach"/> of the way from its centre to its edges and corners (a 3x3 grid on its
    /// box), in logical pixels through the camera that draws it.
    /// </summary>
    /// <remarks>Without <paramref name="corners"/> only the centre and the middles of the edges: a round thing's outline.</remarks>
    public static List<Vector2> Points(World world, SceneObject g, float reach = 0.8f, bool corners = true)
    {
        var list = new List<Vector2>();
        var renderers = new List<Renderer>();
        g.GetAllBelow(renderers);
        foreach (var r in renderers)
        {
            if (!r.isVisible) continue;
            var cam = world.Cameras.CameraFor(r.Object);
            if (cam == null) continue;
            var b = r.localBounds;
            var m = r.Transform.LocalToWorldMatrix;
            // the grid on the box's two widest sides as drawn (its thinnest, say a disc's height, stays at the centre)
            var e = b.extents;
            var drawnSize = new Vector3(
                Vector3.TransformNormal(Vector3.UnitX, m).Length() * e.X,
                Vector3.TransformNormal(Vector3.UnitY, m).Length() * e.Y,
                Vector3.TransformNormal(Vector3.UnitZ, m).Length() * e.Z);
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                {
                    if (!corners && i != 0 && j != 0) continue;
                    var local = b.center + FaceOffset(e, drawnSize, i * reach, j * reach);
                    var s = cam.WorldToScreenPoint(Vector3.Transform(local, m));
                    if (s.Z > 0f) list.Add(new Vector2(s.X, s.Y));
                }
        }
        return list;
    }

    // Offsets along the two widest axes of a box as drawn.
    private static Vector3 FaceOffset(Vector3 e, Vector3 drawn, float u, float v)
    {
        if (drawn.X <= drawn.Y && drawn.X <= drawn.Z) return new Vector3(0, e.Y * u, e.Z * v);
        if (drawn.Y <= drawn.X && drawn.Y <= drawn.Z) return new Vector3(e.X * u, 0, e.Z * v);
        return new Vector3(e.X * u, e.Y * v, 0);
    }

    /// <summary>The screen rectangle (min, max) around the given points.</summary>
    public static (Vector2 min, Vector2 max) Rect(IEnumerable<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }

    /// <summary>The object a press at this point lands on, or null.</summary>
    public static SceneObject? Under(World world, Vector2 p) => world.Pointer.Pick(p)?.Object;
}

using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.components;

/// <summary>One of the two lock fixture scenes, headless, driven by the pointer as a player would.</summary>
internal sealed class LockRun : IDisposable
{
    public static string AssetsDir => Path.Combine(HostFixtures.Dir, "Locks", "assets");
    public readonly GameRun Run;

    public LockRun(string scene, string? script = null)
    {
        Run = new GameRun(null, script, "--assets", AssetsDir, "--scene", scene);
        try { Run.Step(2); }
        catch
        {
            Run.Dispose();
            throw;
        }
    }

    public World World => Run.World;
    public SceneObject Find(string name) => Run.Find(name);
    public T Get<T>(string name) where T : class => Find(name).GetOrNull<T>()!;
    public void Step(int n = 1) => Run.Step(n);
    public int Count(string line) => Run.Log.Count(l => l == line);
    public Vector2 Point(string name) => Run.Host.ScreenPointOf(Find(name)) ?? throw new InvalidOperationException(name + " is not on screen");

    /// <summary>A downward swipe through the object's centre: 60 px in 9 frames (0.15 s), as the script step makes it.</summary>
    public void SwipeDown(string name) => SwipeDown(Point(name));

    public void SwipeDown(Vector2 c)
    {
        var from = c + new Vector2(0, 30);
        Run.Host.SetMouse(from, false); Step();
        Run.Host.SetMouse(from, true); Step();
        for (int i = 1; i <= 9; i++) { Run.Host.SetMouse(from - new Vector2(0, 60f * i / 9), true); Step(); }
        Run.Host.SetMouse(c - new Vector2(0, 30), false); Step();
    }

    /// <summary>The effects source's clip after clearing it and running one frame (what the frame played).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The rig's helper: it works in the world the rig made current, so it is asked of the rig")]
    public string? Played(Action frame)
    {
        var efx = SoundManager.instance!.efxSource!;
        efx.clip = null;
        frame();
        return efx.clip?.Name;
    }

    public void Dispose() => Run.Dispose();
}

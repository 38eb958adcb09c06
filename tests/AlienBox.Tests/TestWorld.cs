using AlienBox.Engine;

namespace AlienBox.Tests;

/// <summary>A world built in code, current on this thread for the length of a test.</summary>
public sealed class TestWorld : IDisposable
{
    public World World { get; }
    private readonly World.Scope _scope;

    public TestWorld(int seed = 0)
    {
        World = new World(new WorldOptions { Seed = seed });
        _scope = World.Use();
        World.Scenes.SetBuildList(new[] { new SceneEntry("Test", (_, _) => { }) });
        World.Scenes.LoadNow(0);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step();
    }

    public IReadOnlyList<string> Log => World.Log.Lines;

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}

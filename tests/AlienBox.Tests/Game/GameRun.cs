using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game;

/// <summary>The real game, headless, on the real assets, with a data folder of its own (or a given one).</summary>
public sealed class GameRun : IDisposable
{
    public GameHost Host { get; }
    public string DataDir { get; }
    private readonly World.Scope _scope;
    private readonly TempFolder? _ownData;

    /// <param name="dataDir">A data folder the caller owns (a relaunch reuses one); none gives the run a folder of its own, deleted with it.</param>
    public GameRun(string? dataDir = null, string? script = null, params string[] extra)
        : this(dataDir == null ? new TempFolder("game-data") : null, dataDir, script, extra) { }

    /// <summary>A run on a data folder the caller has filled (stored settings, say), deleted with the run.</summary>
    public static GameRun Owning(TempFolder data, params string[] extra) => new(data, data.Path, null, extra);

    private GameRun(TempFolder? ownData, string? dataDir, string? script, string[] extra)
    {
        _ownData = ownData;
        DataDir = dataDir ?? ownData!.Path;
        try
        {
            var args = new List<string> { "--headless", "--data-dir", DataDir };
            if (!extra.Contains("--assets")) { args.Add("--assets"); args.Add(HostFixtures.RepoAssetsDir); }
            if (script != null) { args.Add("--script"); args.Add(script); }
            args.AddRange(extra);
            Host = new GameHost(CommandLine.Parse(args.ToArray()), HostFixtures.Game);
            _scope = Host.World.Use();
        }
        catch
        {
            _ownData?.Dispose();
            throw;
        }
    }

    public World World => Host.World;
    public string Scene => World.Scenes.ActiveScene.Name;
    public IReadOnlyList<string> Log => World.Log.Lines;

    public void Step(int n = 1) => Host.Step(n);

    public bool RunUntilScene(string name, int maxFrames = 600) => Host.RunUntil(() => Scene == name, maxFrames);

    public SceneObject Find(string name) => Host.Find(name) ?? throw new InvalidOperationException(name + " not found");

    /// <summary>A tap as a player makes it: the pointer there, down for a frame, up.</summary>
    public void Tap(string name, int settle = 20)
    {
        var p = Host.ScreenPointOf(Find(name)) ?? throw new InvalidOperationException(name + " is not on screen");
        Tap(p, settle);
    }

    public void Tap(Vector2 p, int settle = 20)
    {
        // The pointer spends one frame over the target before it goes down, so the press does not
        // arrive together with the move.
        Host.SetMouse(p, false); Step();
        Host.SetMouse(p, true); Step();
        Host.SetMouse(p, false); Step(settle);
    }

    public void Dispose()
    {
        _scope.Dispose();
        Host.Dispose();
        _ownData?.Dispose();
    }
}

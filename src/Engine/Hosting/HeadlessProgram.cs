using System.Reflection;

namespace AlienBox.Engine.Hosting;

/// <summary>The headless run: no window, no sound device, fixed 1/60 s frames. Returns the exit code.</summary>
public static class HeadlessProgram
{
    /// <summary>Without --frames or a script, a headless run stops here (5 minutes of game).</summary>
    public const int DefaultFrameCap = 60 * 60 * 5;

    /// <summary>Parses the command line and runs headless (whatever --headless says): the whole program for tools.</summary>
    public static int Main(string[] args, IEnumerable<Assembly>? components = null, TextWriter? error = null)
    {
        error ??= Console.Error;
        return ExitCodes.Guard(() =>
        {
            var o = CommandLine.Parse(args);
            if (o.Help) { Console.Out.WriteLine(CommandLine.Usage); return ExitCodes.Ok; }
            return Run(o, components, error);
        }, error);
    }

    /// <param name="components">The assemblies whose component types the scenes name, beside the engine's (the game's).</param>
    /// <param name="finishers">The finishers of the play scenes that random play hands on from a bout to the scene's end, if the host has any.</param>
    public static int Run(GameOptions options, IEnumerable<Assembly>? components = null, TextWriter? error = null, SceneFinishers? finishers = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        error ??= Console.Error;
        var o = options.Clone();
        o.Headless = true;
        if (o.RandomPlay != null) return RandomPlayCommand(o, components, Console.Out, error, finishers);
        GameHost host;
        try { host = new GameHost(o, components, HeadlessScriptHost.Instance); }
        catch (Exception e) { return ExitCodes.Report(e, error); }
        using (host)
        {
            try
            {
                var status = host.Status;
                int cap = o.Frames ?? (host.Script != null || host.Playthrough != null ? int.MaxValue : DefaultFrameCap);
                while (status == HostStatus.Running && host.Frames < cap) status = host.Frame(Clock.HeadlessFrameTicks);
                return host.Finish(error);
            }
            catch (Exception e)
            {
                // a broken file found late is bad input; a fault of the engine itself (game code is guarded) is
                // one line, the details in the log
                if (ExitCodes.Unwrap(e) is not (AssetError or ScriptError or IOException)) host.Log.Write("the run stopped at frame " + host.Frames);
                return ExitCodes.Report(e, error, host.Log);
            }
        }
    }

    /// <summary>Where random play finds the playthrough list without --playthrough: tests/scripts beside the assets folder, or above the working directory.</summary>
    public const string DefaultPlaythrough = "tests/scripts/playthrough.list";

    /// <summary>
    /// --random-play SEED [--events N]: prints each failure as it is found ("random play failed: seed S event
    /// E: ..."), then a summary; exit 0 when nothing was found, 1 otherwise, 2 for bad input.
    /// </summary>
    public static int RandomPlayCommand(GameOptions o, IEnumerable<Assembly>? components, TextWriter output, TextWriter error, SceneFinishers? finishers = null)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var listPath = o.Playthrough ?? FindPlaythrough(o.AssetsDir);
        if (listPath == null)
            return CommandLine.ReportError($"random play needs the playthrough list ({DefaultPlaythrough}): pass --playthrough FILE", error);
        try
        {
            var list = PlaythroughList.Load(listPath);
            var play = new RandomPlay(o, list, o.RandomPlay!.Value, o.Events ?? GameOptions.DefaultRandomEvents, components, finishers)
            {
                HangSeconds = 10,
                Found = f => { output.WriteLine(f); output.Flush(); },
                Hung = f =>
                {
                    output.WriteLine(f);
                    output.Flush();
                    Environment.Exit(ExitCodes.ScriptFailed);
                },
            };
            var result = play.Run();
            output.WriteLine(result.Summary());
            return result.Failures.Count == 0 ? ExitCodes.Ok : ExitCodes.ScriptFailed;
        }
        catch (Exception e) { return ExitCodes.Report(e, error); }
    }

    private static string? FindPlaythrough(string? assetsDir)
    {
        var assets = assetsDir != null ? Path.GetFullPath(assetsDir) : GameHost.FindAssetsDir();
        if (assets != null)
        {
            var beside = Path.Combine(assets, "..", DefaultPlaythrough);
            if (File.Exists(beside)) return Path.GetFullPath(beside);
        }
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, DefaultPlaythrough);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

using System.Reflection;

namespace AlienBox.Engine;

/// <summary>The headless run: no window, no sound device, fixed 1/60 s frames. Returns the exit code.</summary>
public static class HeadlessProgram
{
    /// <summary>Without --frames or a script, a headless run stops here (5 minutes of game).</summary>
    public const int DefaultFrameCap = 60 * 60 * 5;

    /// <summary>Parses the command line and runs headless (whatever --headless says): the whole program for tools.</summary>
    public static int Main(string[] args, IEnumerable<Assembly>? extraAssemblies = null, TextWriter? error = null)
    {
        error ??= Console.Error;
        GameOptions o;
        try { o = CommandLine.Parse(args); }
        catch (CommandLineError e) { return CommandLine.ReportError(e.Message, error); }
        if (o.Help) { Console.Out.WriteLine(CommandLine.Usage); return ExitCodes.Ok; }
        return Run(o, extraAssemblies, error);
    }

    public static int Run(GameOptions options, IEnumerable<Assembly>? extraAssemblies = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        error ??= Console.Error;
        var o = options.Clone();
        o.Headless = true;
        GameHost host;
        try { host = new GameHost(o, extraAssemblies, HeadlessScriptHost.Instance); }
        catch (AssetError e) { error.WriteLine(e.Message); return ExitCodes.BadInput; }
        catch (ScriptError e) { error.WriteLine(e.Message); return ExitCodes.BadInput; }
        catch (CommandLineError e) { return CommandLine.ReportError(e.Message, error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("alienbox: " + e.Message);
            return ExitCodes.BadInput;
        }
        using (host)
        {
            try
            {
                var status = host.Status;
                int cap = o.Frames ?? (host.Script != null ? int.MaxValue : DefaultFrameCap);
                while (status == HostStatus.Running && host.Frames < cap) status = host.Frame(Clock.HeadlessFrameTicks);
                return host.Finish(error);
            }
            catch (AssetError e)
            {
                host.Log.Write(e.Message);
                error.WriteLine(e.Message);
                return ExitCodes.BadInput;
            }
            catch (Exception e)
            {
                // a fault of the engine itself (game code is guarded): one line, the details in the log
                host.Log.Fault("internal error at frame " + host.Frames + ": " + e);
                error.WriteLine($"alienbox: internal error: {e.GetType().Name}: {e.Message}");
                return ExitCodes.InternalError;
            }
        }
    }
}

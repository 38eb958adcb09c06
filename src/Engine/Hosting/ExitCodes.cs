using System.Reflection;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// What the program's exit code says, for the headless run and the window alike, and the one mapping from
/// what ended a run to its code and its one line for the user (docs/scripts.md lists them).
/// </summary>
public static class ExitCodes
{
    /// <summary>The run ended normally, or its script reached its end.</summary>
    public const int Ok = 0;
    /// <summary>A script step failed, or the run stopped before the script ended.</summary>
    public const int ScriptFailed = 1;
    /// <summary>A bad command line, a broken data file or script, a file or folder that cannot be read or written.</summary>
    public const int BadInput = 2;
    /// <summary>A fault of the engine or the program itself (game code is guarded and never ends a run).</summary>
    public const int InternalError = 3;

    /// <summary>
    /// The exit code of a run that ended with <paramref name="e"/>, after writing its one line to
    /// <paramref name="error"/>: bad input (a broken data file or script, a bad option, a file that cannot be read
    /// or written) says what and where, exit 2; anything else is an internal error: one line naming the log, where
    /// <paramref name="log"/> (when given) gets the whole exception, exit 3. No stack trace reaches the console.
    /// </summary>
    public static int Report(Exception e, TextWriter error, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(error);
        e = Unwrap(e);
        try
        {
            switch (e)
            {
                case CommandLineError c:
                    return CommandLine.ReportError(c.Message, error);
                case AssetError or ScriptError:
                    log?.Write(e.Message);
                    error.WriteLine(e.Message);
                    return BadInput;
                case IOException or UnauthorizedAccessException:
                    log?.Write("alienbox: " + e.Message);
                    error.WriteLine("alienbox: " + OneLine(e.Message));
                    return BadInput;
            }
            log?.Fault("internal error: " + e);
            var where = log?.FilePath is { } path ? " (the details are in " + path + ")" : "";
            error.WriteLine($"alienbox: internal error: {e.GetType().Name}: {OneLine(e.Message)}{where}");
        }
        catch (Exception) when (error != Console.Error)
        {
            // the caller's writer failed as well: the console still hears of it
            Console.Error.WriteLine("alienbox: internal error: " + e.GetType().Name);
        }
        return InternalError;
    }

    /// <summary>The exception that says what happened: the one inside a task's or a reflective call's wrapper.</summary>
    public static Exception Unwrap(Exception e)
    {
        while (true)
        {
            switch (e)
            {
                case AggregateException { InnerExceptions.Count: 1 } a: e = a.InnerExceptions[0]; continue;
                case TargetInvocationException { InnerException: { } inner }: e = inner; continue;
                case TypeInitializationException { InnerException: { } inner2 }: e = inner2; continue;
                default: return e;
            }
        }
    }

    /// <summary>
    /// Runs a whole program: whatever escapes it is reported by <see cref="Report"/>, and an exception on another
    /// thread, which would end the process with the runtime's stack trace, ends it with one line and exit 3.
    /// </summary>
    public static int Guard(Func<int> program, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(program);
        error ??= Console.Error;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        try { return program(); }
        catch (Exception e) { return Report(e, error); }
        finally { AppDomain.CurrentDomain.UnhandledException -= OnUnhandled; }
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e) Report(e, Console.Error);
        else Console.Error.WriteLine("alienbox: internal error");
        Console.Error.Flush();
        Environment.Exit(InternalError);
    }

    private static string OneLine(string s) => s.Replace("\r", "", StringComparison.Ordinal).Replace('\n', ' ');
}

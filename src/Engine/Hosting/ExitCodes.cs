namespace AlienBox.Engine.Hosting;

/// <summary>What the program's exit code says, for the headless run and the window alike.</summary>
public static class ExitCodes
{
    /// <summary>The run ended normally, or its script reached its end.</summary>
    public const int Ok = 0;
    /// <summary>A script step failed, or the run stopped before the script ended.</summary>
    public const int ScriptFailed = 1;
    /// <summary>A bad command line, a broken data file or script, a file that cannot be written.</summary>
    public const int BadInput = 2;
    /// <summary>A fault of the engine or the program itself (game code is guarded and never ends a run).</summary>
    public const int InternalError = 3;
}

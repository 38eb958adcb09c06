namespace AlienBox.Engine.Hosting;

/// <summary>A script that cannot run as written: "FILE:LINE: reason", found before any frame.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "The engine's errors are named for what went wrong (a broken asset, script or command line, a missing object): each ends as one message and an exit code or a fault line, never as a crash")]
public sealed class ScriptError : Exception
{
    public string File { get; }
    public int Line { get; }
    public string Reason { get; }

    public ScriptError(string file, int line, string reason) : base($"{file}:{line}: {reason}")
    {
        File = file; Line = line; Reason = reason;
    }

    public ScriptError() : this("", 0, "script error") { }
    public ScriptError(string message) : this("", 0, message) { }
    /// <summary>
    /// Message is the bare text here, without the file and line prefix; Line keeps its default 0.
    /// </summary>
    public ScriptError(string message, Exception inner) : base(message, inner) { File = ""; Reason = message; }
}

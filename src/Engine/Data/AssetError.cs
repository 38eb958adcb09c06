namespace AlienBox.Engine;

/// <summary>
/// A broken data file: "file:line: message", or "file: message" for what concerns the whole file (line 0:
/// it cannot be read, it is too large, it is not what its kind must be). The program exits with code 2 and this line.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "The engine's errors are named for what went wrong (a broken asset, script or command line, a missing object): each ends as one message and an exit code or a fault line, never as a crash")]
public sealed class AssetError : Exception
{
    public string File { get; }
    public int Line { get; }
    public string Reason { get; }

    public AssetError(string file, int line, string reason) : base(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}")
    {
        File = file; Line = line; Reason = reason;
    }

    public AssetError() : this("", 0, "asset error") { }
    public AssetError(string message) : this("", 0, message) { }
    public AssetError(string message, Exception inner) : base(message, inner) { File = ""; Reason = message; }
}

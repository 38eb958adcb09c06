namespace AlienBox.Engine.Hosting;

/// <summary>What a script needs from the program that runs it beyond the world: a window for screenshots.</summary>
public interface IScriptHost
{
    /// <summary>False in headless runs: the screenshot step then fails and says why.</summary>
    bool CanScreenshot { get; }

    /// <summary>Saves the frame just drawn as PNG at <paramref name="path"/>; throws (IOException...) on failure.</summary>
    void SaveScreenshot(string path);
}

/// <summary>The script host of a headless run: no window.</summary>
public sealed class HeadlessScriptHost : IScriptHost
{
    public static readonly HeadlessScriptHost Instance = new();
    public bool CanScreenshot => false;
    public void SaveScreenshot(string path) => throw new InvalidOperationException("screenshot needs a window: this run is headless");
}

/// <summary>A script that cannot run as written: "FILE:LINE: reason", found before any frame.</summary>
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
    public ScriptError(string message, Exception inner) : base(message, inner) { File = ""; Reason = message; }
}

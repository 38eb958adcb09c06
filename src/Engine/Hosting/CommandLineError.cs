namespace AlienBox.Engine.Hosting;

/// <summary>A command line the program cannot run: one line for the user, exit code 2.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "The engine's errors are named for what went wrong (a broken asset, script or command line, a missing object): each ends as one message and an exit code or a fault line, never as a crash")]
public sealed class CommandLineError : Exception
{
    public CommandLineError(string message) : base(message) { }
    public CommandLineError() : base("bad command line") { }
    public CommandLineError(string message, Exception inner) : base(message, inner) { }
}

namespace AlienBox.Engine.Hosting;

/// <summary>A command line the program cannot run: one line for the user, exit code 2.</summary>
public sealed class CommandLineError : Exception
{
    public CommandLineError(string message) : base(message) { }
    public CommandLineError() : base("bad command line") { }
    public CommandLineError(string message, Exception inner) : base(message, inner) { }
}

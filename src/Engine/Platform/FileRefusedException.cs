namespace AlienBox.Engine.Hosting;

/// <summary>A file the game will not read: not a regular file, or larger than its reader's bound. The message is the reason.</summary>
public sealed class FileRefusedException : IOException
{
    public string Path { get; }

    public FileRefusedException(string path, string reason) : base(reason) => Path = path;
    public FileRefusedException() : this("", "refused") { }
    public FileRefusedException(string message) : this("", message) { }
    public FileRefusedException(string message, Exception inner) : base(message, inner) => Path = "";
}

namespace AlienBox.Engine.Hosting;

/// <summary>A data folder that is not a writable folder, in a run that asked for it: bad input, exit 2.</summary>
public sealed class DataFolderError : IOException
{
    public DataFolderError(string message) : base(message) { }
    public DataFolderError() : base("the data folder cannot be used") { }
    public DataFolderError(string message, Exception inner) : base(message, inner) { }
}

namespace AlienBox.Engine.Hosting;

/// <summary>What stands at a path: the readers open only <see cref="Regular"/> files.</summary>
public enum FileKind
{
    /// <summary>Nothing (or a folder on the way is missing).</summary>
    Missing,
    Regular,
    Directory,
    /// <summary>A symbolic link, when links are not followed.</summary>
    Link,
    /// <summary>A named pipe: opening it waits for a writer, reading it may never end.</summary>
    Pipe,
    /// <summary>A character or block device (/dev/zero, /dev/null): reading may never end.</summary>
    Device,
    Socket,
    /// <summary>The path cannot be looked at: a loop of links, a name too long, no permission.</summary>
    Unreadable,
}

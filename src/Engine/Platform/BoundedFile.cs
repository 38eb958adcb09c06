using System.Globalization;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// Reads a whole file that must be a regular one (a link to one counts) and no larger than a bound: a named
/// pipe, a device or a folder is refused before it is opened, and a file that grows past the bound while it is
/// read is refused too, so that no reader waits forever or fills the memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>The bytes of the file; throws <see cref="FileRefusedException"/> for another kind or a larger file, IOException when it cannot be read.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        var kind = FileKinds.Of(path);
        switch (kind)
        {
            case FileKind.Regular: break;
            case FileKind.Missing: throw new FileNotFoundException("no such file", path);
            case FileKind.Unreadable: break; // opening it says why
            default: throw new FileRefusedException(path, $"not a regular file ({FileKinds.Describe(kind)})");
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        long length = fs.CanSeek ? fs.Length : 0;
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[(int)Math.Max(length, 0) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, Math.Max(4096L, (long)buffer.Length * 2)));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The file's text (UTF-8, a byte order mark skipped, bad bytes replaced), bounded as <see cref="Read"/>.</summary>
    public static string ReadText(string path, long maxBytes) => new System.Text.UTF8Encoding(false).GetString(StripMark(Read(path, maxBytes)));

    private static byte[] StripMark(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b[3..] : b;

    private static FileRefusedException TooLarge(string path, long maxBytes) =>
        new(path, "too large (more than " + Size(maxBytes) + ")");

    /// <summary>"4 MB", "512 kB", "300 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? (bytes / 1024).ToString(CultureInfo.InvariantCulture) + " kB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
}

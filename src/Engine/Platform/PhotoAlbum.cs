using System.Globalization;

namespace AlienBox.Engine;

/// <summary>
/// Puts a photo into a folder under a name made of the date and time it was taken
/// ("AlienBox 2026-05-01 14-30-05.png"; a second photo in the same second gets " (2)", and so on), never
/// over a file that is there: the picture is written whole to a temporary file in the folder first and
/// only then given its name, which fails rather than replaces. Safe to use from a worker thread.
/// </summary>
public static class PhotoAlbum
{
    /// <summary>How many names of one second are tried before the folder counts as full.</summary>
    public const int MaxSameSecond = 1000;

    /// <summary>The file name of a photo taken at <paramref name="when"/>, the <paramref name="n"/>th of its second (from 1).</summary>
    public static string NameFor(DateTime when, int n = 1)
    {
        var stamp = when.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        return n <= 1 ? $"AlienBox {stamp}.png" : $"AlienBox {stamp} ({n.ToString(CultureInfo.InvariantCulture)}).png";
    }

    /// <summary>
    /// Writes <paramref name="png"/> into <paramref name="folder"/> (made if missing) and returns the file's
    /// path. Throws IOException or UnauthorizedAccessException when the folder cannot take it.
    /// </summary>
    public static string Save(string folder, DateTime when, ReadOnlySpan<byte> png)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Directory.CreateDirectory(folder);
        var tmp = Path.Combine(folder, ".AlienBox-" + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(png);
                fs.Flush(flushToDisk: true);
            }
            for (int n = 1; n <= MaxSameSecond; n++)
            {
                var path = Path.Combine(folder, NameFor(when, n));
                if (File.Exists(path) || Directory.Exists(path)) continue;
                try
                {
                    File.Move(tmp, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path))
                {
                    // another photo took the name in the meantime: the next one
                }
            }
            throw new IOException($"{folder} already holds {MaxSameSecond} photos of that second");
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

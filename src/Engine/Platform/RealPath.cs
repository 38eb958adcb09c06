namespace AlienBox.Engine.Hosting;

/// <summary>
/// Where a path really leads: every symbolic link on the way resolved, so that a folder that is a link (a
/// pages folder linked to /etc) cannot carry a name that reads as inside the assets out of them.
/// </summary>
public static class RealPath
{
    /// <summary>The path with every link on the way resolved, or null when it cannot be followed (a loop, a broken link).</summary>
    public static string? Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Resolve(Path.GetFullPath(path), 0);
    }

    private static string? Resolve(string full, int hops)
    {
        if (hops > 40) return null; // the system's own limit on links in one path
        var root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            if (FileKinds.Of(next, followLinks: false) == FileKind.Link)
            {
                string? target;
                try { target = new FileInfo(next).LinkTarget; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
                if (target == null) return null;
                var joined = Path.GetFullPath(Path.Combine(current, target));
                var resolved = Resolve(joined, hops + 1);
                if (resolved == null) return null;
                next = resolved;
                hops++;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Whether <paramref name="path"/> really lies inside the folder <paramref name="root"/> (both resolved; the folder itself is not inside).</summary>
    public static bool IsInside(string path, string root)
    {
        var real = Resolve(path);
        var realRoot = Resolve(root);
        if (real == null || realRoot == null) return false;
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        realRoot = Path.TrimEndingDirectorySeparator(realRoot);
        return real.Length > realRoot.Length + 1
            && real.StartsWith(realRoot, cmp)
            && (real[realRoot.Length] == Path.DirectorySeparatorChar || real[realRoot.Length] == Path.AltDirectorySeparatorChar);
    }
}

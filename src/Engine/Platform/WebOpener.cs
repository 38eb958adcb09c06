using System.Diagnostics;

namespace AlienBox.Engine;

/// <summary>
/// Opens web pages in the system browser, safely: only https: addresses and file: addresses of files
/// inside the game's own assets folder. Anything else is refused with one log line. Headless worlds only
/// log "Open URL: address"; windowed ones start the system opener with the address as one argument,
/// never through a shell, and say so when there is none (the caller may then show the page itself).
/// </summary>
public sealed class WebOpener
{
    private readonly World _world;

    internal WebOpener(World world) => _world = world;

    /// <summary>
    /// Starts a process (tests replace it to see what would run, in headless worlds too); returns false when
    /// nothing started. Left unset, a headless world starts nothing and takes the page as opened.
    /// </summary>
    internal Func<ProcessStartInfo, bool>? StartProcess { get; set; }

    /// <summary>The addresses opened so far (accepted ones), oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;
    private readonly List<string> _opened = new();

    /// <summary>Opens the address if it is allowed; false when it was refused or the opener failed.</summary>
    public bool Open(string? url)
    {
        url = InLanguage(url);
        if (!Check(url, AssetsDir, out var reason))
        {
            _world.Log.Write("Open URL refused: " + Shorten(url) + " (" + reason + ")");
            return false;
        }
        var address = url!.Trim();
        _opened.Add(address);
        _world.Log.Write("Open URL: " + address);
        if (StartProcess == null && _world.Options.Headless) return true;
        try
        {
            if ((StartProcess ?? DefaultStart)(OpenerFor(address))) return true;
            _world.Log.Write("Open URL: the system opener did not start for " + address);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _world.Log.Write("Open URL: the system opener failed for " + address + ": " + e.Message);
        }
        return false;
    }

    /// <summary>
    /// A page shipped with the game in the current language: "privacy.html" opens as "privacy.de.html" when
    /// the German texts are shown and that page is there (English and a missing translation: the page itself).
    /// </summary>
    internal string? InLanguage(string? url)
    {
        const string Scheme = "file://";
        if (url == null || !url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return url;
        var lang = _world.Phrases.Language;
        if (lang == Phrasebook.Reference) return url;
        var path = url[Scheme.Length..];
        var ext = Path.GetExtension(path);
        if (!string.Equals(ext, ".html", StringComparison.OrdinalIgnoreCase)) return url;
        var translated = path[..^ext.Length] + "." + lang + ext;
        return File.Exists(translated) ? Scheme + translated : url;
    }

    private string? AssetsDir => _world.Options.AssetsDir ?? _world.Assets.AssetsDir;

    /// <summary>How the address is handed to the system: the opener program and the address as its one argument.</summary>
    internal static ProcessStartInfo OpenerFor(string address)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo { FileName = address, UseShellExecute = true };
        var psi = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(address);
        return psi;
    }

    private static bool DefaultStart(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }

    /// <summary>Whether an address may be opened: https with a host, or a file inside the assets folder.</summary>
    internal static bool Check(string? url, string? assetsDir, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        var s = url.Trim();
        foreach (var ch in s)
            if (char.IsControl(ch) || ch == ' ') { reason = "the address holds spaces or control characters"; return false; }
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host)) { reason = "an https address needs a host"; return false; }
            if (!s.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) { reason = "malformed https address"; return false; }
            if (uri.UserInfo.Length > 0) { reason = "an https address with a user name"; return false; }
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeFile)
        {
            if (assetsDir == null) { reason = "no assets folder to open files from"; return false; }
            if (!uri.IsLoopback && !string.IsNullOrEmpty(uri.Host)) { reason = "a file on another machine"; return false; }
            // the parser folds "..", so look at the text the caller wrote (escaped dots too)
            var raw = Uri.UnescapeDataString(s).Replace('\\', '/');
            if (raw.Contains("/../", StringComparison.Ordinal) || raw.EndsWith("/..", StringComparison.Ordinal) || raw.Contains("/./", StringComparison.Ordinal))
            { reason = "the path climbs out with '..'"; return false; }
            string full, root;
            try
            {
                full = Path.GetFullPath(uri.LocalPath);
                root = Path.GetFullPath(assetsDir);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                reason = "not a file path"; return false;
            }
            if (!IsInside(full, root)) { reason = "the file is outside the game's assets"; return false; }
            var kind = Hosting.FileKinds.Of(full);
            if (kind == Hosting.FileKind.Missing) { reason = "no such file in the assets"; return false; }
            // the file, or a folder on its way (a pages folder that is a link), may lead elsewhere
            if (!Hosting.RealPath.IsInside(full, root)) { reason = "the file links outside the game's assets"; return false; }
            if (kind != Hosting.FileKind.Regular) { reason = "not a file"; return false; }
            return true;
        }
        reason = "only https: pages and files of the game's assets can be opened";
        return false;
    }

    private static bool IsInside(string full, string root)
    {
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        root = Path.TrimEndingDirectorySeparator(root);
        return full.Length > root.Length + 1
            && full.StartsWith(root, cmp)
            && (full[root.Length] == Path.DirectorySeparatorChar || full[root.Length] == Path.AltDirectorySeparatorChar);
    }

    private static string Shorten(string? url)
    {
        if (url == null) return "(null)";
        return url.Length <= 200 ? url : url[..200] + "...";
    }
}

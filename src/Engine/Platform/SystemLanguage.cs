using System.Runtime.InteropServices;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// The language the computer speaks, found without the runtime's culture data (the build runs with
/// invariant globalization): on Linux and macOS the locale variables in their order of precedence
/// (LC_ALL, LC_MESSAGES, LANG), and on macOS, when none is set (a program opened from the Finder), the
/// user's first preferred language; on Windows the user's interface language.
/// </summary>
public static class SystemLanguage
{
    // what separates the entries of the system's list of languages: ( "de-DE", "en-GB" )
    private static readonly char[] ListSeparators = ['(', ')', ',', '\n', '"', ' '];

    /// <summary>The two-letter code, or null when the system names none.</summary>
    public static string? Detect()
    {
        if (OperatingSystem.IsWindows()) return WindowsLanguage();
        var fromLocale = FromVariables(Environment.GetEnvironmentVariable);
        if (fromLocale != null || !OperatingSystem.IsMacOS()) return fromLocale;
        return MacLanguage();
    }

    /// <summary>The first locale variable that is set, read as a language code.</summary>
    public static string? FromVariables(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = variable(name);
            if (string.IsNullOrEmpty(v)) continue;
            // a set variable decides, even "C": the later ones do not count then
            return Phrasebook.CodeOf(v);
        }
        return null;
    }

    private static string? MacLanguage()
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/defaults", "read -g AppleLanguages")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // ( "de-DE", "en-GB" ): the first quoted or bare entry
            foreach (var part in output.Split(ListSeparators, StringSplitOptions.RemoveEmptyEntries))
                if (Phrasebook.CodeOf(part) is { } code) return code;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException) { }
        return null;
    }

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();

    private static string? WindowsLanguage()
    {
        try
        {
            // the primary language of the interface's language id
            return (GetUserDefaultUILanguage() & 0x3FF) switch
            {
                0x09 => "en", 0x07 => "de", 0x0C => "fr", 0x0A => "es", 0x16 => "pt",
                _ => null,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}

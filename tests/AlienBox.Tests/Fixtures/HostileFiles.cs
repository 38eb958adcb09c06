using System.Diagnostics;
using System.Runtime.InteropServices;

namespace AlienBox.Tests.Fixtures;

/// <summary>What a hostile machine puts where the game's files belong: pipes, links to devices, loops, a full disk.</summary>
internal static class HostileFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A named pipe at <paramref name="path"/> (nothing ever writes to it: opening it to read would wait forever).</summary>
    public static void Pipe(string path)
    {
        if (MakeFifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
    }

    /// <summary>Whether this machine has named pipes and /dev/zero as the cases need (Linux).</summary>
    public static bool Unix => OperatingSystem.IsLinux();

    /// <summary>A link at <paramref name="path"/> to <paramref name="target"/>, replacing what is there.</summary>
    public static void Link(string path, string target)
    {
        Remove(path);
        File.CreateSymbolicLink(path, target);
    }

    /// <summary>Removes what stands at the path: a folder with all in it, else the file, link or pipe itself.</summary>
    public static void Remove(string path)
    {
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Delete(path, true);
        else File.Delete(path);
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint EffectiveUser();

    public static bool Root => OperatingSystem.IsLinux() && EffectiveUser() == 0;

    /// <summary>
    /// A full disk: a 256 kB tmpfs mounted in a temporary folder and filled to the last byte, for as long as this
    /// lives; null, with the reason, where the tests cannot mount (not root, no mount, not Linux).
    /// </summary>
    public sealed class FullDisk : IDisposable
    {
        public string Path { get; }
        private FullDisk(string path) => Path = path;

        public static FullDisk? Make(out string why)
        {
            why = "";
            if (!OperatingSystem.IsLinux()) { why = "a tmpfs needs Linux"; return null; }
            if (!Root) { why = "mounting a tmpfs needs root"; return null; }
            var dir = Directory.CreateDirectory(System.IO.Path.Combine(TempFolder.Root, "full-disk-" + Guid.NewGuid().ToString("N")[..12])).FullName;
            if (Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", dir) != 0)
            {
                Directory.Delete(dir);
                why = "mount -t tmpfs failed here";
                return null;
            }
            // fill it: every block taken, so that the next write gets "No space left on device"
            try
            {
                using var fs = new FileStream(System.IO.Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write);
                var block = new byte[4096];
                while (true) fs.Write(block);
            }
            catch (IOException) { }
            return new FullDisk(dir);
        }

        public void Dispose()
        {
            Run("umount", Path);
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }

    private static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited ? p.ExitCode : -1;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

/// <summary>A fact that needs a full disk it can make (a tmpfs: root and mount); skipped with the reason elsewhere.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        using var disk = HostileFiles.FullDisk.Make(out var why);
        if (disk == null) Skip = "needs a full disk of its own: " + why;
    }
}

using System.Runtime.InteropServices;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// What kind of file stands at a path, asked of the system without opening it (opening a named pipe waits
/// for a writer; reading a device may never end). On Linux the kernel says (statx); elsewhere .NET's view is
/// taken, which tells folders and links apart from everything else and reads the rest as regular files.
/// </summary>
public static class FileKinds
{
    /// <summary>The kind at <paramref name="path"/>; with <paramref name="followLinks"/> false a link is <see cref="FileKind.Link"/>.</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains('\0')) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && _statx)
        {
            try { return Linux(path, followLinks); }
            catch (EntryPointNotFoundException) { _statx = false; }
            catch (DllNotFoundException) { _statx = false; }
        }
        return Portable(path, followLinks);
    }

    /// <summary>"a folder", "a named pipe", ...: the kind as a message says it.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "unreadable",
    };

    private static bool _statx = true;

    private const int AtCurrentDirectory = -100;
    private const int AtNoFollow = 0x100;
    private const uint StatxType = 0x1;
    // where struct statx keeps stx_mode: the same on every Linux architecture
    private const int ModeOffset = 28;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int Statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

    private static unsafe FileKind Linux(string path, bool followLinks)
    {
        int n = System.Text.Encoding.UTF8.GetMaxByteCount(path.Length) + 1;
        byte[] name = new byte[n];
        int len = System.Text.Encoding.UTF8.GetBytes(path, name);
        name[len] = 0;
        byte* buffer = stackalloc byte[256];
        int r;
        fixed (byte* p = name) r = Statx(AtCurrentDirectory, p, followLinks ? 0 : AtNoFollow, StatxType, buffer);
        if (r != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there
            return errno is 2 or 20 ? FileKind.Missing : FileKind.Unreadable;
        }
        int mode = *(ushort*)(buffer + ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unreadable,
        };
    }

    private static FileKind Portable(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget != null)
            {
                if (!followLinks) return FileKind.Link;
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !target.Exists) return FileKind.Missing;
                return target is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
            }
            if (!info.Exists) return FileKind.Missing;
            return info is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Unreadable;
        }
    }
}

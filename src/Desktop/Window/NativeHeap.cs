using System.Runtime.InteropServices;

namespace AlienBox.Desktop;

/// <summary>
/// The C library's allocator on Linux (glibc). Start-up makes many large native blocks that live only a
/// moment: the software renderer compiling its shaders, Skia drawing the sprites, the pictures waiting for
/// their upload. Each time glibc frees such a block it raises the size from which it hands blocks straight
/// to the system, so the later ones are carved from its heaps and their memory stays with the process after
/// they are freed (it shows in the peak). Fixing that size at glibc's own default (128 KiB) gives them back.
/// Elsewhere, and with a C library without mallopt, this does nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    public const int LargeBlockBytes = 128 * 1024;

    private static readonly delegate* unmanaged<nuint, int> MallocTrim = FindTrim();

    private static delegate* unmanaged<nuint, int> FindTrim()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) return null;
        return (delegate* unmanaged<nuint, int>)trim;
    }

    /// <summary>
    /// Gives the free memory of the managed heap and inside the C allocator's heaps back to the system: the rasterisers' threads each
    /// draw from a heap of their own, and what a batch of sprites used there stays with the process
    /// otherwise. Cheap enough for a scene change, not for every frame.
    /// </summary>
    public static void Trim()
    {
        // the garbage collector keeps the memory of its young generation after a burst of allocation
        // (a scene load): a collection that gives back all it can, then the C library's turn
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, true, true);
        TrimNative();
    }

    /// <summary>
    /// Gives back only the free memory inside the C allocator's heaps (no collection): cheap enough after a
    /// batch of sprites drawn sharper in the middle of a scene.
    /// </summary>
    public static void TrimNative()
    {
        if (MallocTrim != null) MallocTrim(0);
    }

    /// <summary>Large blocks go back to the system when freed. True when the allocator took the setting.</summary>
    public static bool ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return false;
        var set = (delegate* unmanaged<int, int, int>)mallopt;
        return set(MmapThreshold, LargeBlockBytes) == 1;
    }
}

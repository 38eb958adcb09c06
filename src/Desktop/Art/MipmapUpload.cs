using System.Runtime.InteropServices;

namespace AlienBox.Desktop;

/// <summary>
/// Uploads a texture with all its levels the way Mesa's software driver stores them once: it is told
/// that levels follow (a mipmap filter is set) before the first level arrives. Raylib's upload sets the
/// filter afterwards, so Mesa first guesses a texture of one level, keeps every further level apart and
/// copies them all into a new texture when the texture is first drawn: until then each sprite costs
/// about twice its size, and at start-up most sprites wait for later scenes. Linux only (elsewhere, or
/// without the GL library, <see cref="TryLoad"/> says no and Raylib uploads as before).
/// </summary>
internal static unsafe class MipmapUpload
{
    private const int Texture2D = 0x0DE1, MinFilter = 0x2801, LinearMipmapLinear = 0x2703, UnpackAlignment = 0x0CF5;
    private const int Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, uint*, void> GenTextures;
    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, void> PixelStorei;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
    private static readonly bool Available;

    static MipmapUpload()
    {
        // the entry points of the window's own GL, found the way the window library finds them
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return;
        if (!NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookup)) return;
        var find = (delegate* unmanaged<byte*, nint>)lookup;
        nint gen = Find(find, "glGenTextures"u8), bind = Find(find, "glBindTexture"u8), store = Find(find, "glPixelStorei"u8);
        nint param = Find(find, "glTexParameteri"u8), image = Find(find, "glTexImage2D"u8);
        if (gen == 0 || bind == 0 || store == 0 || param == 0 || image == 0) return;
        GenTextures = (delegate* unmanaged<int, uint*, void>)gen;
        BindTexture = (delegate* unmanaged<int, uint, void>)bind;
        PixelStorei = (delegate* unmanaged<int, int, void>)store;
        TexParameteri = (delegate* unmanaged<int, int, int, void>)param;
        TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        Available = true;
    }

    private static nint Find(delegate* unmanaged<byte*, nint> find, ReadOnlySpan<byte> name)
    {
        Span<byte> z = stackalloc byte[name.Length + 1];
        name.CopyTo(z);
        z[^1] = 0;
        fixed (byte* p = z) return find(p);
    }

    /// <summary>
    /// Makes an RGBA8 texture of <paramref name="levels"/> levels laid one after another at
    /// <paramref name="data"/> (each half the size of the one before, as Raylib lays them) and returns its
    /// id, or false where this upload is not available. Main thread, with the window's GL context current.
    /// </summary>
    public static bool TryLoad(byte* data, int width, int height, int levels, out uint id)
    {
        id = 0;
        if (!Available || levels < 2) return false;
        uint tex;
        GenTextures(1, &tex);
        if (tex == 0) return false;
        BindTexture(Texture2D, tex);
        PixelStorei(UnpackAlignment, 1);
        TexParameteri(Texture2D, MinFilter, LinearMipmapLinear);
        int w = width, h = height;
        for (int level = 0; level < levels; level++)
        {
            TexImage2D(Texture2D, level, Rgba8, w, h, 0, Rgba, UnsignedByte, data);
            data += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        BindTexture(Texture2D, 0);
        id = tex;
        return true;
    }
}

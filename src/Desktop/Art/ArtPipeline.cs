using System.Collections.Concurrent;
using System.Numerics;
using AlienBox.Engine;
using Raylib_cs;

namespace AlienBox.Desktop;

/// <summary>A sprite's picture on the graphics card, and the size it was rasterised at.</summary>
public sealed class SpriteTexture
{
    public Texture2D Texture { get; set; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    internal object Owner = null!;
    internal Sprite Sprite = null!;
    /// <summary>Pixel width asked for (queued or done): a larger need queues a sharper copy.</summary>
    internal int RequestedWidth;
    internal bool Ready;
    /// <summary>The frame it was last drawn in (or uploaded in, before it is first drawn).</summary>
    internal long LastUsed;
    /// <summary>What it holds on the graphics card, all levels included.</summary>
    internal long Bytes;
}

/// <summary>
/// Turns the game's SVG sprites and captions into textures. Sprites are rasterised on worker threads,
/// at the largest size they are shown (camera zoom and window size included, at most 1024 px); the main
/// thread uploads what is ready at the start of each frame. Only the sprites of the scene being shown are
/// kept: <see cref="ChangeScene"/> unloads the others and queues the new scene's (its large pictures only
/// once drawn, unless its first frame shows them). A sprite asked for before its picture is ready draws
/// nothing for those frames, unless what shows it showed another picture before (<see cref="OrLast"/>).
/// Captions are drawn on the main thread when first shown and kept while they are in use.
/// While the sprites on the card hold more than <see cref="BudgetBytes"/>, the ones not drawn for
/// <see cref="IdleFramesBeforeUnload"/> frames are unloaded, the longest unused first (a scene that swaps
/// between many full-screen pictures keeps only the recent ones); one drawn again is rasterised anew.
/// </summary>
public sealed class ArtPipeline : IDisposable
{
    public const int MaxSpritePixels = 1024;
    /// <summary>Two seconds at 60 frames a second.</summary>
    public const int IdleFramesBeforeUnload = 120;

    private readonly object _owner;
    private readonly TextRaster _text;
    /// <summary>Where a sprite that cannot be drawn is reported.</summary>
    public GameLog? Log { get; set; }
    private readonly BlockingCollection<(SpriteTexture texture, int width, int height)> _todo = new();
    private readonly ConcurrentQueue<(SpriteTexture texture, MipChain? pixels, string? error)> _done = new();
    private readonly Thread[] _workers;
    private int _pending;
    private readonly Dictionary<TextStyle, TextTexture> _texts = new();
    private readonly List<TextStyle> _expired = new();
    private readonly List<SpriteTexture> _spriteTextures = new();
    private long _frame;
    private bool _disposed;

    private long _spriteBytes;

    /// <summary>How much the sprites on the card may hold before unused ones are let go.</summary>
    public long BudgetBytes { get; set; } = DefaultBudgetBytes;
    public const long DefaultBudgetBytes = 24L << 20;
    /// <summary>What the sprites on the card hold now.</summary>
    public long SpriteBytes => _spriteBytes;
    public int SpritesUnloaded { get; private set; }

    /// <summary>Render pixels per logical pixel (the window's letterbox scale, at least 1).</summary>
    public float DisplayScale { get; set; } = 1f;

    public int SpritesUploaded { get; private set; }
    /// <summary>Sprite textures on the graphics card now.</summary>
    public int SpriteTextures
    {
        get
        {
            int n = 0;
            foreach (var t in _spriteTextures) if (t.Ready) n++;
            return n;
        }
    }
    public int TextTextures => _texts.Count;

    public ArtPipeline(TextRaster text, object owner, GameLog? log)
    {
        _text = text;
        _owner = owner;
        Log = log;
        // a scene's sprites are rasterised while its first frame waits: several at once
        _workers = new Thread[Math.Clamp(Environment.ProcessorCount / 2, 1, 4)];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "sprite rasteriser" };
            _workers[i].Start();
        }
    }

    /// <summary>True when no sprite waits to be rasterised or uploaded.</summary>
    public bool Idle => Volatile.Read(ref _pending) == 0;

    /// <summary>Queues a sprite at the size its data says it is shown at.</summary>
    public void Prepare(Sprite sprite) => Request(sprite, sprite.width * MathF.Max(1f, sprite.MaxShownScale));

    /// <summary>
    /// A new scene is shown: the textures of every sprite not in <paramref name="keep"/> are unloaded first
    /// (so that two scenes' pictures are never held at once), then the new scene's sprites are queued. A
    /// sprite both scenes show keeps its texture. <see cref="WaitIdle"/> after it has them all ready.
    /// </summary>
    public void ChangeScene(IReadOnlyCollection<Sprite> sprites, IEnumerable<Sprite>? alsoKeep = null, IReadOnlySet<Sprite>? shownNow = null)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var keep = new HashSet<Sprite>(sprites);
        if (alsoKeep != null) keep.UnionWith(alsoKeep);
        for (int i = _spriteTextures.Count - 1; i >= 0; i--)
        {
            var t = _spriteTextures[i];
            if (keep.Contains(t.Sprite)) continue;
            Unload(t);
            _spriteTextures.RemoveAt(i);
        }
        // a large picture the scene does not show yet (one of the gallery's six dance backgrounds) waits until
        // it is drawn: what replaces a shown one keeps the old picture up until it is ready
        foreach (var s in sprites)
            if (shownNow == null || shownNow.Contains(s) || !IsLarge(s)) Prepare(s);
        if (alsoKeep != null) foreach (var s in alsoKeep) Prepare(s);
    }

    /// <summary>Pictures of at least this many pixels (a quarter of a full-screen background and up) are prepared only when shown and let go when unused.</summary>
    public const int LargePixels = 512 * 512;

    /// <summary>The longest side a sprite's picture is drawn at.</summary>
    private static float Cap(Sprite s) => s.MaxPixels > 0 ? Math.Min(s.MaxPixels, MaxSpritePixels) : MaxSpritePixels;

    private bool IsLarge(Sprite s)
    {
        if (s.width <= 0f || s.height <= 0f) return false;
        float scale = MathF.Min(DisplayScale, Cap(s) / MathF.Max(s.width, s.height));
        return s.width * scale * (s.height * scale) >= LargePixels;
    }

    /// <summary>
    /// The sprite's texture when its picture is ready, else null. <paramref name="shownPixels"/> is the width
    /// it covers on screen in logical pixels; a sprite shown larger than its texture is rasterised again, sharper.
    /// </summary>
    public SpriteTexture? Get(Sprite sprite, float shownPixels)
    {
        var t = sprite.RendererData as SpriteTexture;
        if (t == null || !ReferenceEquals(t.Owner, _owner))
        {
            Request(sprite, MathF.Max(shownPixels, sprite.width * MathF.Max(1f, sprite.MaxShownScale)));
            return null;
        }
        if (shownPixels * DisplayScale > t.RequestedWidth * 1.25f && t.RequestedWidth < MaxSpritePixels) Request(sprite, shownPixels);
        if (!t.Ready) return null;
        t.LastUsed = _frame;
        return t;
    }

    /// <summary>
    /// The texture to draw for something that showed <paramref name="shown"/> last: <paramref name="now"/>
    /// when it is ready (and remembered in <paramref name="shown"/>), else the last one while that is still on
    /// the card, so that swapping a sprite never leaves a frame without a picture.
    /// </summary>
    public SpriteTexture? OrLast(SpriteTexture? now, ref object? shown)
    {
        if (now != null)
        {
            shown = now;
            return now;
        }
        if (shown is not SpriteTexture last || !last.Ready || !ReferenceEquals(last.Owner, _owner)) return null;
        last.LastUsed = _frame;
        return last;
    }

    private void Request(Sprite sprite, float logicalWidth)
    {
        if (_disposed || sprite.SourcePath == null || sprite.width <= 0f || sprite.height <= 0f) return;
        var px = logicalWidth * DisplayScale;
        float longest = MathF.Max(sprite.width, sprite.height);
        float scale = MathF.Min(px / sprite.width, Cap(sprite) / longest);
        int w = Math.Max(1, (int)MathF.Ceiling(sprite.width * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(sprite.height * scale));
        if (sprite.RendererData is SpriteTexture t && ReferenceEquals(t.Owner, _owner))
        {
            if (w <= t.RequestedWidth) return;
            t.RequestedWidth = w;
        }
        else
        {
            t = new SpriteTexture { Owner = _owner, Sprite = sprite, RequestedWidth = w };
            sprite.RendererData = t;
            _spriteTextures.Add(t);
        }
        Interlocked.Increment(ref _pending);
        _todo.Add((t, w, h));
    }

    private void Work()
    {
        try
        {
            foreach (var (t, w, h) in _todo.GetConsumingEnumerable())
            {
                var sprite = t.Sprite;
                if (!ReferenceEquals(sprite.RendererData, t))
                {
                    // its scene has gone before its turn came
                    _done.Enqueue((t, null, null));
                    continue;
                }
                var px = new MipChain(w, h);
                try
                {
                    SvgRaster.Rasterise(sprite.SourcePath!, px, _text.Typeface);
                    _done.Enqueue((t, px, null));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException or System.Xml.XmlException or ArgumentException or NullReferenceException)
                {
                    px.Dispose();
                    _done.Enqueue((t, null, e.Message));
                }
            }
        }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Uploads the pictures the worker has finished (main thread, once a frame).</summary>
    public void UploadReady()
    {
        _frame++;
        while (_done.TryDequeue(out var d))
        {
            Interlocked.Decrement(ref _pending);
            using var px = d.pixels; // freed once it is on the card
            var t = d.texture;
            if (!ReferenceEquals(t.Sprite.RendererData, t)) continue; // unloaded with its scene meanwhile
            if (px == null)
            {
                if (d.error != null) Log?.Write($"sprite {t.Sprite.Name} cannot be drawn: {d.error}");
                continue;
            }
            if (px.Width < t.Width) continue; // a sharper copy came first
            if (t.Ready) Forget(t);
            t.Texture = Upload(px);
            t.Ready = true;
            t.LastUsed = _frame;
            t.Bytes = px.Bytes(t.Texture.Mipmaps);
            _spriteBytes += t.Bytes;
            SpritesUploaded++;
        }
        ExpireTexts();
        if (_spriteBytes > BudgetBytes && _frame % 30 == 0) UnloadUnused();
    }

    /// <summary>Lets go of the longest unused large pictures until the budget holds or only recently drawn ones are left.</summary>
    private void UnloadUnused()
    {
        while (_spriteBytes > BudgetBytes)
        {
            int oldest = -1;
            for (int i = 0; i < _spriteTextures.Count; i++)
            {
                var t = _spriteTextures[i];
                if (!t.Ready || t.Width * t.Height < LargePixels || _frame - t.LastUsed <= IdleFramesBeforeUnload) continue;
                if (oldest < 0 || t.LastUsed < _spriteTextures[oldest].LastUsed) oldest = i;
            }
            if (oldest < 0) return;
            Unload(_spriteTextures[oldest]);
            _spriteTextures.RemoveAt(oldest);
            SpritesUnloaded++;
        }
    }

    private void Forget(SpriteTexture t)
    {
        Raylib.UnloadTexture(t.Texture);
        t.Ready = false;
        _spriteBytes -= t.Bytes;
        t.Bytes = 0;
    }

    /// <summary>Takes the sprite's texture off the card; the sprite asks for a new one when it is drawn again.</summary>
    private void Unload(SpriteTexture t)
    {
        if (t.Ready) Forget(t);
        // a picture still being drawn for it is dropped when it arrives
        if (ReferenceEquals(t.Sprite.RendererData, t)) t.Sprite.RendererData = null;
    }

    /// <summary>Blocks until every queued sprite is rasterised and uploaded (screenshots and tests).</summary>
    public void WaitIdle(int timeoutMs = 20000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!Idle && Environment.TickCount64 < until)
        {
            UploadReady();
            if (!Idle) Thread.Sleep(2);
        }
        UploadReady();
    }

    /// <summary>A caption's texture (drawn now if it is new) and its box in logical pixels.</summary>
    public TextTexture GetText(in TextStyle style)
    {
        if (_texts.TryGetValue(style, out var t))
        {
            t.LastUsed = _frame;
            if (t.Scale >= DisplayScale) return t;
            Raylib.UnloadTexture(t.Texture);
            _texts.Remove(style);
        }
        var px = _text.Render(style, DisplayScale, out var size);
        t = new TextTexture { Texture = Upload(px, false), LogicalSize = size, Scale = DisplayScale, LastUsed = _frame };
        _texts[style] = t;
        return t;
    }

    public Vector2 MeasureText(string text, float fontSize) => _text.Measure(text, fontSize);
    public TextRaster Text => _text;

    private void ExpireTexts()
    {
        if (_frame % 120 != 0 || _texts.Count == 0) return;
        foreach (var kv in _texts) if (_frame - kv.Value.LastUsed > 600) _expired.Add(kv.Key);
        foreach (var k in _expired)
        {
            Raylib.UnloadTexture(_texts[k].Texture);
            _texts.Remove(k);
        }
        _expired.Clear();
    }

    /// <summary>Pixels to a texture (premultiplied RGBA), with mipmaps for sprites that are shown smaller (made here unless made already).</summary>
    public static unsafe Texture2D Upload(RgbaPixels px, bool mipmaps)
    {
        bool mips = mipmaps && HasMips(px.Width, px.Height);
        if (!mips)
        {
            fixed (byte* p = px.Data) return Upload(p, px.Width, px.Height, 1);
        }
        px.MakeMips();
        // Raylib reads the levels one after another from one block
        var all = new byte[px.Data.Length + px.Mips!.Length];
        Buffer.BlockCopy(px.Data, 0, all, 0, px.Data.Length);
        Buffer.BlockCopy(px.Mips!, 0, all, px.Data.Length, px.Mips!.Length);
        fixed (byte* p = all) return Upload(p, px.Width, px.Height, px.Levels);
    }

    /// <summary>A rasterised sprite to a texture, its levels as they are laid (the smallest sprites without them).</summary>
    internal static unsafe Texture2D Upload(MipChain px) => Upload(px.Pointer, px.Width, px.Height, HasMips(px.Width, px.Height) ? px.Levels : 1);

    private static bool HasMips(int width, int height) => width > 4 && height > 4;

    private static unsafe Texture2D Upload(byte* levels, int width, int height, int count)
    {
        if (!MipmapUpload.TryLoad(levels, width, height, count, out var id))
            id = Rlgl.LoadTexture(levels, width, height, PixelFormat.UncompressedR8G8B8A8, count);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, count > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _todo.CompleteAdding();
        foreach (var w in _workers) w.Join(5000);
        while (_done.TryDequeue(out var d)) d.pixels?.Dispose();
        foreach (var t in _spriteTextures) if (t.Ready) Forget(t);
        foreach (var t in _texts.Values) Raylib.UnloadTexture(t.Texture);
        _spriteTextures.Clear();
        _texts.Clear();
        _todo.Dispose();
    }
}

/// <summary>A caption drawn into a texture.</summary>
public sealed class TextTexture
{
    public Texture2D Texture { get; set; }
    public Vector2 LogicalSize { get; set; }
    public float Scale { get; set; }
    internal long LastUsed;
}

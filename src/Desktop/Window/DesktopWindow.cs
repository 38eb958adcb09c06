using AlienBox.Engine.Hosting;
using System.Diagnostics;
using System.Numerics;
using AlienBox.Engine;
using Raylib_cs;

namespace AlienBox.Desktop;

/// <summary>
/// The game's native window: a Raylib window with the renderer, the art pipeline and the letterbox,
/// the pointer in logical pixels, the fullscreen toggle, the developer overlay key and screenshots.
/// One per process at a time, used from the thread that opened it.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string FontFile = "Quicksand-Bold.ttf";
    private static int _open;

    private readonly Task<TextRaster> _font;
    private TextRaster? _text;
    private ArtPipeline? _art;
    private SceneRenderer? _renderer;
    private GameLog? _log;
    private bool _disposed;
    private bool _cursorHidden;
    // the window system's own presses beside Raylib's poll (started at the first pointer feed, once the log is known)
    private readonly PointerMerge _pointer = new();
    private IPressWatch? _watch;
    private bool _watchStarted;

    /// <summary>The renderer (made on first use, on this thread: it compiles the lighting shader).</summary>
    public SceneRenderer Renderer { get { EnsureArt(); return _renderer!; } }
    public ArtPipeline Art { get { EnsureArt(); return _art!; } }
    /// <summary>The bundled font (loaded on a worker while the window opens).</summary>
    public TextRaster Text { get { EnsureArt(); return _text!; } }
    public Letterbox Box { get; private set; }
    /// <summary>Photos the game asks for, drawn with the next frame (give it to the world's photographer).</summary>
    public PhotoLens Lens { get; } = new();

    /// <summary>Where the art pipeline reports a sprite that cannot be drawn.</summary>
    public GameLog? Log
    {
        get => _log;
        set { _log = value; if (_art != null) _art.Log = value; }
    }

    public DesktopWindow(WindowSettings settings, GameLog? log = null) : this(settings, log, null) { }

    /// <param name="font">The bundled font being loaded elsewhere (start-up loads it behind the window); null loads it here.</param>
    public DesktopWindow(WindowSettings settings, GameLog? log, Task<TextRaster>? font)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new InvalidOperationException("a window is already open in this process");
        _log = log;
        try
        {
            // without a display GLFW fails to start and Raylib goes on to crash the process: say so instead
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new InvalidOperationException("no display to open the window on (DISPLAY is not set): run with --headless, or under a display");
            RaylibSetup.Quiet(settings.Verbose);
            ConfigFlags flags = 0;
            if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (settings.Hidden) flags |= ConfigFlags.HiddenWindow;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(64, settings.Width), Math.Max(36, settings.Height), settings.Title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            Raylib.SetTargetFPS(settings.TargetFps);
            if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
            Box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            _font = font ?? Task.FromResult(TextRaster.FromFile(FindFont(settings.AssetsDir)));
        }
        catch
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            Volatile.Write(ref _open, 0);
            throw;
        }
    }

    private void EnsureArt()
    {
        if (_renderer != null) return;
        ObjectDisposedException.ThrowIf(_disposed, this);
        _text = _font.GetAwaiter().GetResult();
        _art = new ArtPipeline(_text, this, _log);
        _renderer = new SceneRenderer(_art);
    }

    /// <summary>The window's icon in the assets folder: an SVG of the game's own, rasterised when the window opens.</summary>
    public const string IconFile = "icon.svg";

    /// <summary>The icon's size in pixels (window systems scale it to what they show).</summary>
    public const int IconPixels = 64;

    private Task<RgbaPixels>? _icon;
    private string? _iconPath;

    /// <summary>
    /// Draws the icon in <paramref name="svgPath"/> on a worker, so that it holds up no frame; the window
    /// takes it at the first <see cref="ApplyIcon"/> after it is ready. A missing file or one that cannot be
    /// drawn leaves the window without an icon and says so in the log; the game goes on.
    /// </summary>
    public void BeginIcon(string svgPath)
    {
        _iconPath = svgPath;
        _icon = Task.Run(() => SvgRaster.Rasterise(svgPath, IconPixels, IconPixels, null));
    }

    /// <summary>Once a frame on the window's thread: gives the window its icon once it is drawn.</summary>
    public void ApplyIcon()
    {
        var task = _icon;
        if (task == null || !task.IsCompleted) return;
        _icon = null;
        if (task.IsCompletedSuccessfully) SetIcon(task.Result);
        else _log?.Write($"window icon: {_iconPath} cannot be drawn ({task.Exception?.InnerException?.Message})");
    }

    /// <summary>Gives the window an icon from premultiplied RGBA pixels.</summary>
    public unsafe void SetIcon(RgbaPixels px)
    {
        ArgumentNullException.ThrowIfNull(px);
        // the window system wants plain (not premultiplied) colour
        var plain = new byte[px.Width * px.Height * 4];
        for (int y = 0, i = 0; y < px.Height; y++)
            for (int x = 0; x < px.Width; x++, i += 4)
                (plain[i], plain[i + 1], plain[i + 2], plain[i + 3]) = px.At(x, y);
        fixed (byte* p = plain)
        {
            // the window system copies the pixels
            Raylib.SetWindowIcon(new Raylib_cs.Image { Data = p, Width = px.Width, Height = px.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Shows a window opened hidden.</summary>
    public static void Show()
    {
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>True once the user asked to close the window.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The open window's state: read through the window, so that it is never asked of a window that is not open")]
    public bool CloseRequested => Raylib.WindowShouldClose();

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The open window's state: read through the window, so that it is never asked of a window that is not open")]
    public bool Focused => Raylib.IsWindowFocused();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The open window's state: read through the window, so that it is never asked of a window that is not open")]
    public bool Minimized => Raylib.IsWindowMinimized();

    /// <summary>The bundled font: assets/fonts next to the program or above the working directory.</summary>
    public static string FindFont(string? assetsDir)
    {
        if (assetsDir != null)
        {
            var p = Path.Combine(assetsDir, "fonts", FontFile);
            if (File.Exists(p)) return p;
        }
        var found = GameHost.FindAssetsDir();
        if (found != null)
        {
            var p = Path.Combine(found, "fonts", FontFile);
            if (File.Exists(p)) return p;
        }
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets", "fonts", FontFile);
            if (File.Exists(p)) return p;
        }
        return Path.Combine(assetsDir ?? "assets", "fonts", FontFile);
    }

    /// <summary>Window keys: F11 or Alt+Enter toggles borderless fullscreen, F3 the developer overlay.</summary>
    public void HandleKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Renderer.DevOverlay = !Renderer.DevOverlay;
    }

    /// <summary>
    /// Feeds the keys the game listens to: Escape closes the panel on top (the window itself never closes on it,
    /// see the exit key set when the window opens).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The open window's keys: read through the window, so that they are never asked of a window that is not open")]
    public void FeedKeys(World world)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) world.Input.Feed.PressKey(Key.Escape);
    }

    /// <summary>
    /// Feeds the device's pointer to the world in logical pixels: the mouse acts as a finger. Raylib's poll
    /// gives its place; the window system's own events (<see cref="IPressWatch"/>) give every press and
    /// release, also a click whose press and release both came between two polls. (Raylib on the desktop
    /// reports its touch points from the mouse, so no touch is passed on here: the mouse never makes a touch.)
    /// </summary>
    public void FeedPointer(World world)
    {
        Box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!_watchStarted)
        {
            _watchStarted = true;
            nint handle;
            unsafe { handle = (nint)Raylib.GetWindowHandle(); }
            _watch = PressWatch.Start(handle, _log);
        }
        var pos = Box.PointerToLogical(Raylib.GetMousePosition());
        _pointer.Feed(world.Input.Feed, pos, Raylib.IsMouseButtonDown(MouseButton.Left), _watch, Box, Stopwatch.GetTimestamp());

        bool wantHidden = !world.Input.CursorVisible;
        if (wantHidden != _cursorHidden)
        {
            _cursorHidden = wantHidden;
            if (wantHidden) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
    }

    /// <summary>Draws the world's frame and shows it; with a path, saves the frame as PNG first.</summary>
    public void DrawFrame(World world, string? screenshotPath = null)
    {
        Box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        Lens.Serve(world, Renderer, Art, Box);
        Renderer.Draw(world, Box);
        if (screenshotPath != null && !Art.Idle)
        {
            // a screenshot shows every picture: finish the sprites still being drawn and draw again
            Art.WaitIdle();
            Renderer.Draw(world, Box);
        }
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>Draws the world's frame (with every picture ready unless told not to wait), reads the window's pixels back, then shows the frame.</summary>
    public RgbaPixels DrawAndRead(World world, bool waitForPictures = true)
    {
        Box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        Lens.Serve(world, Renderer, Art, Box);
        Renderer.Draw(world, Box);
        if (waitForPictures && !Art.Idle)
        {
            Art.WaitIdle();
            Renderer.Draw(world, Box);
        }
        var px = ReadScreen();
        Raylib.EndDrawing();
        return px;
    }

    /// <summary>A plain frame of one colour (the first frame, shown while the game loads).</summary>
    public static void DrawBlank(Engine.Color color)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.ToRaylib(color));
        Raylib.EndDrawing();
    }

    /// <summary>Saves what has been drawn so far this frame (call before the frame is shown) as PNG.</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // a named pipe would hold the frame until something reads it
        var kind = FileKinds.Of(full);
        if (kind is not (FileKind.Regular or FileKind.Missing or FileKind.Unreadable))
            throw new IOException($"screenshot {full} is {FileKinds.Describe(kind)}, not a file");
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, full)) throw new IOException($"screenshot {full} could not be written");
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The colour of a window pixel of what has been drawn this frame (x, y from the top-left).</summary>
    public static Raylib_cs.Color ReadPixel(int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try { return Raylib.GetImageColor(img, Math.Clamp(x, 0, img.Width - 1), Math.Clamp(y, 0, img.Height - 1)); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The whole window as RGBA rows from the top (what has been drawn this frame).</summary>
    public static unsafe RgbaPixels ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var px = new RgbaPixels(img.Width, img.Height);
            new ReadOnlySpan<byte>(img.Data, px.Data.Length).CopyTo(px.Data);
            return px;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Resizes the window (tests of the letterbox).</summary>
    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // the window system applies the size a little later: show plain frames until it has
        var until = Environment.TickCount64 + 2000;
        while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && Environment.TickCount64 < until)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.BarColor);
            Raylib.EndDrawing();
        }
        Box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Where a logical screen point is in the window (for driving a real pointer in tests).</summary>
    public Vector2 LogicalToWindow(Vector2 logical) => Box.LogicalToWindow(logical);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _watch?.Dispose();
        _renderer?.Dispose();
        _art?.Dispose();
        if (_text != null) _text.Dispose();
        else if (_font.IsCompletedSuccessfully) _font.Result.Dispose();
        Raylib.CloseWindow();
        Volatile.Write(ref _open, 0);
    }
}

using AlienBox.Engine.Hosting;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>
/// The windowed run: the window opens at once (a first plain frame while the game loads), then the game
/// runs at 60 frames a second at most with the measured frame time (clamped after a stall), its sound on
/// the device and/or in a WAV file, and its script, if any. While the window has lost focus or is
/// minimised, game time and sound hold; a window that has never had focus (a virtual screen without a
/// window manager) runs on, and so does every window with --no-pause.
/// </summary>
public static class DesktopProgram
{
    /// <summary>The longest frame time the game is given after a stall (100 ms).</summary>
    public const double MaxFrameSeconds = 0.1;
    /// <summary>The colour of the first frame, shown while the game loads: the splash's lilac.</summary>
    public static readonly Engine.Color LoadingColor = new(0xE9 / 255f, 0xE0 / 255f, 0xFF / 255f, 1f);

    /// <summary>With this environment variable set, start-up and memory figures go to standard output (the benchmark reads them).</summary>
    public const string ReportVariable = "ALIENBOX_REPORT_STARTUP";

    public static int Run(GameOptions options, IEnumerable<Assembly>? extraAssemblies = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        error ??= Console.Error;
        options = options.WithRunSeed();
        NativeHeap.ReturnLargeBlocks();
        bool report = Environment.GetEnvironmentVariable(ReportVariable) == "1";
        var script = new WindowScriptHost();
        // the game's data and the font load on workers while the window opens
        var fontPath = DesktopWindow.FindFont(options.AssetsDir);
        var font = Task.Run(() => TextRaster.FromFile(fontPath));
        if (report) font.ContinueWith(_ => Report("font-ready"), TaskScheduler.Default);
        if (report) Report("main");
        // the window opens hidden beside the load and shows once every data file has passed its checks:
        // a broken file stops the program before any window appears
        var dataChecked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var loading = Task.Run(() => new GameHost(options, extraAssemblies, script, null, () => dataChecked.TrySetResult()));
        // done when the data has passed its checks, or when the load has ended without (it failed)
        var checkedOrFailed = Task.WhenAny(dataChecked.Task, loading);
        if (report) loading.ContinueWith(_ => Report("data-loaded"), TaskScheduler.Default);
        _ = Task.Run(() => Prewarm.Code(typeof(DesktopProgram).Assembly));
        _ = Task.Run(() => Prewarm.Code(typeof(World).Assembly));
        DesktopWindow window;
        try
        {
            window = new DesktopWindow(new WindowSettings
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Fullscreen = options.Fullscreen,
                Verbose = options.Verbose,
                AssetsDir = options.AssetsDir,
                Hidden = true,
            }, null, font);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            // a broken data file says so before the missing display does
            if (DataVerdict(checkedOrFailed, loading, error) is { } code) return code;
            error.WriteLine("alienbox: " + e.Message);
            return ExitCodes.InternalError;
        }
        using (window)
        {
            GameHost host;
            try
            {
                _ = window.Renderer; // the lighting shader compiles while the data is still loading
                if (report) Report("renderer-ready");
                checkedOrFailed.Wait();
                if (report) Report("data-checked");
                if (loading.IsFaulted) return ExitCodes.Report(loading.Exception!, error);
                DesktopWindow.Show();
                DesktopWindow.DrawBlank(LoadingColor);
                if (report) Report("first-frame");
                host = loading.GetAwaiter().GetResult();
                if (report) Report("data-ready");
            }
            catch (Exception e)
            {
                // the font or the renderer failed: a broken data file still says so first
                return DataVerdict(checkedOrFailed, loading, error) ?? ExitCodes.Report(e, error);
            }
            using (host)
            {
                var world = host.World;
                window.Log = world.Log;
                if (host.AssetsDir != null) window.BeginIcon(Path.Combine(host.AssetsDir, DesktopWindow.IconFile));
                world.Render.MeasureText = window.Text.Measure;
                window.Renderer.Overlay.Fill = AdsOverlay.Fill;
                world.Photos.Lens = window.Lens;
                // the first scene's sprites are drawn behind its first frames; each later scene's before its first frame
                window.Art.ChangeScene(world.Assets.SceneSprites(world.Scenes.ActiveScene.Name), null, ShownSprites(world));
                using var sound = new SoundOut(new WorldMixer(world), !options.Mute, options.RecordAudio, world.Log);
                // music plays live: a long clip renders on a worker rather than stall the frame it starts in
                world.Audio.RenderLongClipsAhead = sound.HasDevice;
                int code;
                try { code = Loop(window, host, sound, script, options, report, error); }
                catch (Exception e) { code = ExitCodes.Report(e, error, host.Log); }
                if (report)
                {
                    Report("peak-memory-kb " + PeakMemoryKb().ToString(CultureInfo.InvariantCulture));
                    Report("managed-heap-kb " + (GC.GetGCMemoryInfo().HeapSizeBytes / 1024).ToString(CultureInfo.InvariantCulture));
                }
                return code;
            }
        }
    }

    private static int Loop(DesktopWindow window, GameHost host, SoundOut sound, WindowScriptHost script, GameOptions options, bool report, TextWriter error)
    {
        var world = host.World;
        bool everFocused = false, held = false, firstGameFrame = true;
        long last = Stopwatch.GetTimestamp();
        var status = host.Status;
        // the scene shown: a new one gets its sprites before its first frame
        var scene = world.Scenes.ActiveScene;
        // the first scene's sprites are drawn behind its first frames: the memory their drawing used goes back once they are all up
        bool trimWhenIdle = true;
        // sprites drawn sharper during a scene (a zoom) leave their drawing memory in the rasterisers' heaps too
        bool rasterised = false;
        long lastNativeTrim = last;
        // with the report on: the slowest frame of each scene once it has run a second (its loading and first pictures behind it)
        long sceneSince = last;
        double slowest = 0;
        string slowestIn = "";
        while (true)
        {
            bool closing = window.CloseRequested;
            long now = Stopwatch.GetTimestamp();
            double raw = (now - last) / (double)Stopwatch.Frequency;
            if (report && !firstGameFrame && (last - sceneSince) / (double)Stopwatch.Frequency > 1.0 && raw > slowest)
            {
                slowest = raw;
                slowestIn = scene?.Name ?? "";
            }
            double dt = Math.Clamp(raw, 0.0, MaxFrameSeconds);
            last = now;

            window.HandleKeys();
            window.ApplyIcon();
            bool focused = window.Focused;
            everFocused |= focused;
            bool hold = !options.NoPause && ((everFocused && !focused) || window.Minimized);
            if (hold != held)
            {
                held = hold;
                if (hold) sound.Pause(); else sound.Resume();
                // the time spent away is not game time: the first frame back is a plain one
                if (!hold) dt = 1.0 / 60.0;
            }

            if (!hold && !closing && status == HostStatus.Running)
            {
                // a running script holds the pointer: the real mouse would lift its presses between frames
                if (!host.ScriptDrivesPointer) window.FeedPointer(world);
                if (firstGameFrame) dt = 1.0 / 60.0;
                long stepStart = Stopwatch.GetTimestamp();
                status = host.Frame(Clock.ToTicks((float)dt));
                window.Renderer.FrameMilliseconds = (float)Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
                if (firstGameFrame && report) Report("first-step");
                sound.Pump(dt);
                if (world.Scenes.ActiveScene != scene)
                {
                    scene = world.Scenes.ActiveScene;
                    ShowScene(window.Art, world);
                    sceneSince = Stopwatch.GetTimestamp();
                    // the wait for the new scene's pictures is loading, not game time
                    last = sceneSince;
                }
            }

            bool ending = closing || status != HostStatus.Running;
            string? shot = script.TakePending();
            if (ending && options.Screenshot != null) shot ??= options.Screenshot;
            if (!window.Minimized || shot != null)
            {
                try { window.DrawFrame(world, shot); }
                catch (IOException e) { world.Log.Write("screenshot failed: " + e.Message); }
                if (shot != null && ending && options.Screenshot != null && shot != options.Screenshot)
                {
                    // a script shot and the final shot fell on the same frame: save both
                    window.DrawFrame(world, options.Screenshot);
                }
            }
            if (trimWhenIdle && window.Art.Idle)
            {
                trimWhenIdle = false;
                NativeHeap.Trim();
            }
            else if (!window.Art.Idle) rasterised = true;
            else if (rasterised && Stopwatch.GetElapsedTime(lastNativeTrim).TotalSeconds >= 1.0)
            {
                rasterised = false;
                lastNativeTrim = Stopwatch.GetTimestamp();
                NativeHeap.TrimNative();
            }
            if (firstGameFrame)
            {
                firstGameFrame = false;
                if (report) Report("first-game-frame");
            }
            if (ending) break;
        }
        if (report) Console.Out.WriteLine(FormattableString.Invariant($"startup: slowest-frame {slowest * 1000:0.0} ms in {slowestIn} (after the first second of each scene)"));
        return host.Finish(error);
    }

    /// <summary>
    /// Something other than the data stopped the start: waits for the load's own verdict and returns its exit code
    /// when it failed (said as the headless run says it), else null, the loaded game put away.
    /// </summary>
    private static int? DataVerdict(Task checkedOrFailed, Task<GameHost> loading, TextWriter error)
    {
        checkedOrFailed.Wait();
        if (loading.IsFaulted) return ExitCodes.Report(loading.Exception!, error);
        _ = loading.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
        return null;
    }

    /// <summary>
    /// A scene has loaded: the pictures only the scene before it showed are unloaded, and its own are
    /// rasterised and uploaded before its first frame is drawn, so that none of them pops in.
    /// </summary>
    internal static void ShowScene(ArtPipeline art, World world)
    {
        art.ChangeScene(world.Assets.SceneSprites(world.Scenes.ActiveScene.Name), SurvivorSprites(world), ShownSprites(world));
        art.WaitIdle();
        NativeHeap.Trim();
    }

    /// <summary>The sprites the objects that outlive scene changes show now.</summary>
    private static List<Sprite> SurvivorSprites(World world)
    {
        var list = new List<Sprite>();
        var all = world.Objects.All;
        var renderers = new List<Renderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (g.scene != world.Scenes.Survivors || g.Transform.Parent != null) continue;
            g.GetAllBelow(renderers, true);
        }
        foreach (var r in renderers)
        {
            if (r is AtlasSprite { collection: { } c })
            {
                for (int k = 0; k < c.Count; k++) if (c.GetSprite(k) is { } s) list.Add(s);
            }
            else if (r is FlatRenderer { shownSprite: { } shown }) list.Add(shown);
        }
        return list;
    }

    /// <summary>The sprites that active renderers and canvas images show now (the new scene's first frame).</summary>
    internal static HashSet<Sprite> ShownSprites(World world)
    {
        var set = new HashSet<Sprite>();
        var renderers = new List<Renderer>();
        var images = new List<Image>();
        var all = world.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (g.Transform.Parent != null) continue;
            // inactive objects (and all below them) are left out
            g.GetAllBelow(renderers, false);
            g.GetAllBelow(images, false);
        }
        foreach (var r in renderers)
        {
            if (r is AtlasSprite { CurrentSprite: { } c }) set.Add(c);
            else if (r is FlatRenderer { shownSprite: { } shown }) set.Add(shown);
            else if (r is MeshRenderer { sharedMaterial.texture: { } tex } && world.Assets.GetSprite(tex) is { } onMesh) set.Add(onMesh);
        }
        foreach (var im in images) if (im.sprite != null) set.Add(im.sprite);
        return set;
    }

    private static void Report(string what)
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(FormattableString.Invariant($"startup: {what} {ms:0.0} ms"));
        Console.Out.Flush();
    }

    /// <summary>The process's peak resident memory (VmHWM) in kB, or -1 where it cannot be read.</summary>
    public static long PeakMemoryKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = new string(line.Where(char.IsDigit).ToArray());
                return long.Parse(digits, CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return -1;
    }
}

/// <summary>Screenshots for the script's `screenshot` step: saved after the frame the step ran in has been drawn.</summary>
internal sealed class WindowScriptHost : IScriptHost
{
    private string? _pending;
    public bool CanScreenshot => true;
    public void SaveScreenshot(string path) => _pending = path;
    public string? TakePending()
    {
        var p = _pending;
        _pending = null;
        return p;
    }
}

using AlienBox.Engine.Hosting;
using System.Diagnostics;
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
    /// <summary>The colour of the first frame, shown while the game loads: the splash's lilac.</summary>
    public static readonly Engine.Color LoadingColor = new(0xE9 / 255f, 0xE0 / 255f, 0xFF / 255f, 1f);

    public static int Run(GameOptions options, IEnumerable<Assembly>? components = null, TextWriter? error = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        error ??= Console.Error;
        options = options.WithRunSeed();
        NativeHeap.ReturnLargeBlocks();
        var report = StartupReport.FromEnvironment();
        var script = new WindowScriptHost();
        // the game's data and the font load on workers while the window opens
        var fontPath = DesktopWindow.FindFont(options.AssetsDir);
        var font = Task.Run(() => TextRaster.FromFile(fontPath));
        if (report.On) font.ContinueWith(_ => report.Reached("font-ready"), TaskScheduler.Default);
        report.Reached("main");
        // the window opens hidden beside the load and shows once every data file has passed its checks:
        // a broken file stops the program before any window appears
        var dataChecked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var loading = Task.Run(() => new GameHost(options, components, script, null, () => dataChecked.TrySetResult()));
        // done when the data has passed its checks, or when the load has ended without (it failed)
        var checkedOrFailed = Task.WhenAny(dataChecked.Task, loading);
        if (report.On) loading.ContinueWith(_ => report.Reached("data-loaded"), TaskScheduler.Default);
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
                report.Reached("renderer-ready");
                checkedOrFailed.Wait();
                report.Reached("data-checked");
                if (loading.IsFaulted) return ExitCodes.Report(loading.Exception!, error);
                DesktopWindow.Show();
                DesktopWindow.DrawBlank(LoadingColor);
                report.Reached("first-frame");
                host = loading.GetAwaiter().GetResult();
                report.Reached("data-ready");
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
                var art = new ArtMemory(window.Art, world);
                art.FirstScene();
                using var sound = new SoundOut(new WorldMixer(world), !options.Mute, options.RecordAudio, world.Log);
                // music plays live: a long clip renders on a worker rather than stall the frame it starts in
                world.Audio.RenderLongClipsAhead = sound.HasDevice;
                int code;
                try { code = Loop(window, host, sound, art, script, options, report, error); }
                catch (Exception e) { code = ExitCodes.Report(e, error, host.Log); }
                report.Memory();
                return code;
            }
        }
    }

    private static int Loop(DesktopWindow window, GameHost host, SoundOut sound, ArtMemory art, WindowScriptHost script, GameOptions options, StartupReport report, TextWriter error)
    {
        var world = host.World;
        var clock = new FrameClock(options.NoPause);
        bool firstGameFrame = true;
        var status = host.Status;
        // the scene shown: a new one gets its sprites before its first frame
        var scene = world.Scenes.ActiveScene;
        report.SceneShown(scene.Name);
        while (true)
        {
            bool closing = window.CloseRequested;
            clock.Tick();
            report.FrameTook(clock.Measured, clock.FrameBefore);

            window.HandleKeys();
            window.ApplyIcon();
            if (clock.UpdateHold(window.Focused, window.Minimized))
            {
                if (clock.Held) sound.Pause(); else sound.Resume();
            }

            if (!clock.Held && !closing && status == HostStatus.Running)
            {
                // a running script holds the pointer and the keys: the real mouse would lift its presses between frames
                if (!host.ScriptDrivesPointer) { window.FeedPointer(world); window.FeedKeys(world); }
                if (firstGameFrame) clock.PlainFrame();
                long stepStart = Stopwatch.GetTimestamp();
                status = host.Frame(Clock.ToTicks((float)clock.Delta));
                window.Renderer.FrameMilliseconds = (float)Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
                if (firstGameFrame) report.Reached("first-step");
                sound.Pump(clock.Delta);
                if (world.Scenes.ActiveScene != scene)
                {
                    scene = world.Scenes.ActiveScene;
                    art.ShowScene();
                    // the wait for the new scene's pictures is loading, not game time
                    clock.Restart();
                    report.SceneShown(scene.Name);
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
            art.AfterFrame();
            if (firstGameFrame)
            {
                firstGameFrame = false;
                report.Reached("first-game-frame");
            }
            if (ending) break;
        }
        report.SlowestFrame();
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
}

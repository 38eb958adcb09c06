/*
 * Takes photos with the gallery's camera button and checks the saved picture, or the sign shown
 * when none can be saved. FinalView brings a GameRun to the gallery's last view. Two of the tests
 * then go on inside WindowThread.Run, where World.Photos.Lens is set to the window's lens before
 * the button is tapped, and each Frame steps the game and then draws it. What they see there is
 * returned and mostly checked afterwards. The remaining test starts the whole program with a
 * script and a made-up home folder. Block and Undo make a folder refuse files and put it right
 * again.
 */
using System.Diagnostics;
using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;
using AlienBox.Tests.Game;
using SkiaSharp;

namespace AlienBox.Tests.Desktop.Window;

/// <summary>The gallery's camera button in the real window: what the photo holds, and a folder that will not take it.</summary>
[Collection("Window")]
public class CameraButtonTests
{
    /// <summary>The gallery at its final view, as the two presses of next open it (gallery.txt plays the whole way there).</summary>
    private static GameRun FinalView(string pictures)
    {
        // The caller owns the returned run and disposes it; if a step on the way fails, the catch
        // disposes it here.
        var r = new GameRun(null, null, "--scene", "Gallery", "--pictures-dir", pictures);
        try
        {
            Assert.True(r.RunUntilScene("Gallery", 30));
            r.Step(3);
            var gal = r.Find("Gallary").Get<Gallary>();
            // The count is set directly instead of being worked up by presses. The first Next must
            // have logged its note before the second one starts.
            gal.count = 5;
            gal.StartRoutine(gal.Next());
            Assert.True(r.Host.RunUntil(() => r.Log.Any(l => l == "count->3"), 60 * 5), "the clue note");
            gal.StartRoutine(gal.Next());
            // The flag is also false before the zoom starts, so waiting only for false would
            // return at once. Hence one wait for it to rise and another for it to fall.
            Assert.True(r.Host.RunUntil(() => gal.cam, 60 * 20), "the final view begins");
            Assert.True(r.Host.RunUntil(() => !gal.cam, 60 * 5), "the zoom ends");
            r.Step(30);
            return r;
        }
        catch
        {
            r.Dispose();
            throw;
        }
    }

    /// <summary>One frame of the game, drawn in the window.</summary>
    private static void Frame(DesktopWindow w, GameRun r)
    {
        r.Step();
        w.DrawFrame(r.World);
    }

    /// <summary>A tap on the camera button through the input feed, as a finger makes it, with a frame drawn after each step.</summary>
    private static void TapPhoto(DesktopWindow w, GameRun r, Vector2 at)
    {
        // The release is only set here; the caller's next step takes it in. That leaves the caller
        // in control of the frame in which the button reacts.
        r.Host.SetMouse(at, false); Frame(w, r);
        r.Host.SetMouse(at, true); Frame(w, r);
        r.Host.SetMouse(at, false);
    }

    private static bool FramesUntil(DesktopWindow w, GameRun r, Func<bool> done, double seconds = 10)
    {
        // The limit is in real seconds, not frames or game time. The condition is asked once more
        // at the end, so the result tells whether it holds on return.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds) Frame(w, r);
        return done();
    }

    private static SKColor At(RgbaPixels px, int x, int y)
    {
        // Four bytes a pixel, rows from the top: in a picture 1280 wide, (2, 1) starts at byte
        // (1280 + 2) * 4 = 5128.
        int i = (y * px.Width + x) * 4;
        return new SKColor(px.Data[i], px.Data[i + 1], px.Data[i + 2], px.Data[i + 3]);
    }

    /// <summary>
    /// The largest difference in any one colour channel, with alpha left out: (10, 20, 30) against
    /// (12, 50, 30) gives 30.
    /// </summary>
    private static int Diff(SKColor a, SKColor b) => Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));

    /// <summary>Where a logical screen point is in a 1280 x 720 picture (rows from the top).</summary>
    private static (int x, int y) Pixel(Vector2 logical) => ((int)MathF.Round(logical.X), 719 - (int)MathF.Round(logical.Y));

    [WindowFact]
    public void The_photo_is_the_window_s_picture_of_the_dance_without_the_banner_the_buttons_and_the_flash()
    {
        using var pictures = new TempFolder("pictures");
        var folder = pictures.In("AlienBox");
        using var r = FinalView(folder);
        var photo = r.Find("Photo");
        var flash = r.Find("Flash").Get<Image>();
        // Other objects may share this name; the dancer is the one without a parent, and Single
        // fails if there is not exactly one.
        var dancer = r.Host.FindAll("character").Single(c => c.Transform.Parent == null);
        var buttons = new[] { "Home", "Photo", "Dance1", "Dance2", "Dance3", "Dance4", "Dance5", "Dance6" };

        var (frame, flashAtPhoto, points) = WindowThread.Run(w =>
        {
            using var scope = r.World.Use();
            r.World.Photos.Lens = w.Lens;
            new ArtMemory(w.Art, r.World).ShowScene();
            // the banner, as the program draws it
            w.Renderer.Overlay.Fill = AdsOverlay.Fill;
            try
            {
            for (int i = 0; i < 5; i++) Frame(w, r);
            TapPhoto(w, r, r.Host.ScreenPointOf(photo)!.Value);
            // the frames up to the one in which the button asks for its photo
            Assert.True(FramesUntilOrdered(w, r), "the button asks for a photo");
            // Read before the flash is cleared below, so that the later check can tell it was up
            // when the button asked for the photo.
            float flashed = flash.color.a;
            // from here on time stands still, and the flash is put away: the frame shows what the photo should
            r.World.Clock.Speed = 0f;
            flash.color = flash.color.WithAlpha(0f);
            // The photo is still waiting when this frame is drawn, and the clock stands still, so
            // the window's pixels can serve as the reference for the same pose.
            var drawn = w.DrawAndRead(r.World);
            // The log line, not the draw, marks the end of saving, so frames go on until it
            // appears.
            Assert.True(FramesUntil(w, r, () => r.Log.Any(l => l.StartsWith("Photo saved: ", StringComparison.Ordinal))), "the photo is saved");
            var skull = dancer.Transform.Child("Hips/Torso/Head/Skull");
            var parts = new List<MeshRenderer>();
            dancer.GetAllBelow(parts);
            var cam = r.World.Cameras.CameraFor(dancer)!;
            var at = parts.Select(p => cam.WorldToScreenPoint(p.bounds.center)).Select(p => new Vector2(p.X, p.Y)).ToList();
            // The skull goes first because the head's colour is checked at index 0 below; the
            // other points are the centres of the dancer's mesh parts.
            at.Insert(0, new Vector2(cam.WorldToScreenPoint(skull.Position).X, cam.WorldToScreenPoint(skull.Position).Y));
            var buttonAt = buttons.Select(b => r.Host.ScreenPointOf(r.Find(b))!.Value).ToList();
            return (drawn, flashed, (alien: at, buttons: buttonAt));
            }
            finally { w.Renderer.Overlay.Fill = null; }
        });

        // A value at or below 0.9 would mean that the button asked for its photo at a moment
        // without a full flash.
        Assert.True(flashAtPhoto > 0.9f, $"the flash is up in the photo's frame (alpha {flashAtPhoto})");
        var saved = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(@"^AlienBox \d{4}-\d\d-\d\d \d\d-\d\d-\d\d\.png$", Path.GetFileName(saved));
        using var shot = SKBitmap.Decode(saved);
        Assert.NotNull(shot);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.Equal((frame.Width, frame.Height), (shot.Width, shot.Height));

        // the alien's pixels, as the window drew them; its head is the doll's mint
        foreach (var p in points.alien)
        {
            var (x, y) = Pixel(p);
            // A difference of up to 3 a channel is allowed between the saved file and the window's
            // pixels.
            Assert.True(Diff(At(frame, x, y), shot.GetPixel(x, y)) <= 3, $"the photo at the alien's part ({x}, {y}): {shot.GetPixel(x, y)}, the window {At(frame, x, y)}");
        }
        var (hx, hy) = Pixel(points.alien[0]);
        var head = shot.GetPixel(hx, hy);
        Assert.True(head.Green > head.Red + 20 && head.Green > head.Blue, $"the alien's head in the photo is {head}");

        // no banner: most of the top 60 rows differ from the window's, which shows the banner there
        int differ = 0, total = 0;
        // Samples 14 rows of 160 points, 2240 in all, so more than 1120 must differ clearly.
        for (int y = 2; y < 58; y += 4)
            for (int x = 2; x < 1278; x += 8, total++)
                if (Diff(At(frame, x, y), shot.GetPixel(x, y)) > 30) differ++;
        Assert.True(differ > total / 2, $"only {differ} of {total} banner pixels differ");
        // no buttons: the photo shows what lies behind each of them
        for (int b = 0; b < buttons.Length; b++)
        {
            var (x, y) = Pixel(points.buttons[b]);
            // A grid of 13 by 13 points around the button's centre, 169 in all, of which at least
            // 34 must differ. The centre has to lie at least 30 pixels inside the picture, or At
            // would read a wrong row or run past the data.
            int off = 0, seen = 0;
            for (int dy = -30; dy <= 30; dy += 5)
                for (int dx = -30; dx <= 30; dx += 5, seen++)
                    if (Diff(At(frame, x + dx, y + dy), shot.GetPixel(x + dx, y + dy)) > 30) off++;
            Assert.True(off > seen / 5, $"{buttons[b]} is in the photo at ({x}, {y}): only {off} of {seen} pixels differ from the window's");
        }
        Assert.DoesNotContain(r.Log, GameLog.IsFault);
    }

    [WindowFact]
    public void The_program_saves_the_photo_in_the_pictures_folder_the_user_dirs_file_names()
    {
        using var temp = new TempFolder("home");
        var home = temp.Folder("kim");
        // The file names a folder other than Pictures, so the place where the photo lands shows
        // whether this entry was followed.
        temp.Write("kim/.config/user-dirs.dirs", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        // straight to the final view with the developer's shortcut; the photo itself is a tap
        var script = temp.Write("photo.txt", string.Join("\n",
        [
            "expect-scene Gallery 5",
            .. Enumerable.Range(1, 6).SelectMany(k => new[] { $"send Gallary ButtonsFunction {k}", "send Gallary UIButtonFunction int:1" }),
            "frames 2",
            "send Gallary Next",
            "expect-log \"count->3\" 5",
            "send Gallary Next",
            "expect-log \"HIDDENINTER\" 15",
            "wait 3",
            "tap Photo",
            "expect-log \"Photo saved: \" 10",
        ]) + "\n");
        // The program gets the made-up home, and both XDG variables are overridden so that the
        // values of the machine running the test do not reach it.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = "", ["XDG_PICTURES_DIR"] = "" };
        var r = Program.Run(["--assets", Program.RepoAssets(), "--scene", "Gallery", "--script", script, "--data-dir", temp.Folder("data"), "--mute"], env, 120_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout} {r.Stderr}");
        // Exactly one file may be there, so a second photo would fail the test as well as a
        // missing one.
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(home, "Bilder", PicturesFolder.SubFolder)));
        using var shot = SKBitmap.Decode(saved);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // A folder named Pictures in the home would mean that the entry in user-dirs.dirs was
        // passed over.
        Assert.False(Directory.Exists(Path.Combine(home, "Pictures")));
    }

    /// <summary>
    /// Returns right after the step that leaves a photo waiting and before that frame is drawn, so
    /// the caller can still change the scene and draw it itself. Gives up after 60 frames.
    /// </summary>
    private static bool FramesUntilOrdered(DesktopWindow w, GameRun r)
    {
        for (int i = 0; i < 60; i++)
        {
            r.Step();
            if (w.Lens.Waiting > 0) return true;
            w.DrawFrame(r.World);
        }
        return false;
    }

    /// <summary>A folder no photo can go into: a file in its place, or a read-only folder (made immutable where the tests run as root).</summary>
    private static readonly string[] Unwritable = OperatingSystem.IsWindows()
        ? ["a file where the folder goes"]
        : ["a file where the folder goes", "a read-only folder"];

    [WindowFact]
    public void A_folder_that_will_not_take_the_photo_shows_the_sign_for_two_seconds_and_the_dance_goes_on()
    {
        foreach (var what in Unwritable)
        {
            using var pictures = new TempFolder("pictures");
            var folder = pictures.In("AlienBox");
            // Disposal runs in reverse order at the end of each round: first the game, then the
            // block, then the temporary folder, which could not be deleted while its subfolder is
            // still locked.
            using var locked = Block(folder, what);
            using var r = FinalView(folder);
            var sign = r.Find("Sign");
            var character = r.Host.FindAll("character").Single(c => c.Transform.Parent == null).Get<Animator>();
            // Taken before the tap, so that the later comparison shows a refused save is not
            // counted as a fault.
            int faults = r.World.FaultCount;
            var (shownAtResult, shownAfter) = WindowThread.Run(w =>
            {
                using var scope = r.World.Use();
                r.World.Photos.Lens = w.Lens;
                new ArtMemory(w.Art, r.World).ShowScene();
                Frame(w, r);
                TapPhoto(w, r, r.Host.ScreenPointOf(r.Find("Photo"))!.Value);
                // Both conditions are needed: no photo outstanding, and the log line that tells
                // how it ended.
                Assert.True(FramesUntil(w, r, () => r.World.Photos.Outstanding == 0 && r.Log.Any(l => l.StartsWith("Photo: ", StringComparison.Ordinal))), what + ": the photo's end");
                bool shown = sign.IsShownInScene;
                // The sign is timed by the game's clock, with a tenth of a second to spare, so
                // slow drawing does not shorten its time.
                var s = r.World.Clock.Time;
                FramesUntil(w, r, () => r.World.Clock.Time - s > PhotoButton.SignSeconds + 0.1f);
                return (shown, sign.IsShownInScene);
            });
            Assert.True(shownAtResult, what + ": the sign shows");
            Assert.False(shownAfter, what + ": the sign goes after two seconds");
            var said = r.Log.Where(l => l.StartsWith("Photo", StringComparison.Ordinal)).ToList();
            // Any other line starting with "Photo", such as one telling of a saved photo, would
            // make the count wrong.
            Assert.True(said.Count == 1 && said[0].StartsWith("Photo: could not save (", StringComparison.Ordinal), what + ": " + string.Join(" | ", said));
            Assert.Equal(faults, r.World.FaultCount);
            // nothing else changes: the dance buttons answer
            r.Tap("Dance3");
            Assert.Equal("Salsa Dancing", character.CurrentStateName);
        }
    }

    /// <summary>Makes <paramref name="folder"/> unwritable; disposing undoes it, so that the test's folder can go.</summary>
    private static Undo Block(string folder, string what)
    {
        // A file at the folder's path keeps a folder from being created there. Nothing has to be
        // undone, because an ordinary file goes with the temporary folder.
        if (what.StartsWith("a file", StringComparison.Ordinal) || OperatingSystem.IsWindows())
        {
            File.WriteAllText(folder, "in the way");
            return new Undo(() => { });
        }
        Directory.CreateDirectory(folder);
        // Read and execute without write: the folder can be listed and entered, but nothing can be
        // created in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        bool immutable = false;
        if (Environment.IsPrivilegedProcess)
        {
            // the owner's write bit binds no one running as root; an immutable folder binds root too
            immutable = Run("chattr", "+i", folder);
            Assert.True(immutable, "chattr +i could not make a read-only folder for root (the test needs a file system that keeps attributes)");
        }
        try
        {
            // Proves that the block works before the test relies on it. The failure raised by
            // Assert.Fail is not among the caught exceptions, so it still ends the test.
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            Assert.Fail("the read-only folder took a file");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException) { }
        return new Undo(() =>
        {
            // The immutable flag has to come off first, since the mode of an immutable folder
            // cannot be changed.
            if (immutable) Run("chattr", "-i", folder);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        });
    }

    /// <summary>
    /// True only if the tool ran and ended with exit code 0; a tool that is not installed gives
    /// false instead of an exception.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Lets Block hand its cleanup to the caller's using declaration.
    /// </summary>
    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

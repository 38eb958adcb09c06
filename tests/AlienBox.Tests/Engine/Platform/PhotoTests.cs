/*
 * Checks the way of a photo from choosing the pictures folder, through writing the PNG, to handing
 * the result back to the game. PicturesFolder.Xdg gets its environment and file reader as
 * functions, so the folder tests touch no real settings, while the album tests write to a
 * temporary folder. The last tests run a whole World: Photos.Take orders a picture, the lens
 * develops it, a worker saves it, and the callback runs during a later Step. Code that waits for a
 * result must therefore keep stepping the world.
 */
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;
using SkiaSharp;

namespace AlienBox.Tests.Engine.Platform;

/// <summary>Where photos go, how they are written, and how their results come back to the game.</summary>
public class PhotoTests
{
    /// <summary>
    /// The home folder handed to Xdg as a fallback; a HOME in the environment takes its place.
    /// </summary>
    private const string Home = "/home/kim";

    /// <summary>
    /// Each row gives a description, the environment, the text of the user-dirs file (null when
    /// there is none) and the expected folder. A usable line in the file comes first, then the
    /// environment variable, then Pictures under the home folder. A value that is not absolute once
    /// $HOME is filled in counts as unset, and the search goes on.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, string?, string> LinuxFolders() => new()
    {
        { "nothing set", new(), null, Home + "/Pictures" },
        { "the user-dirs file", new(), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", Home + "/Bilder" },
        { "an absolute path in the file", new(), "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"/srv/photos\"\n", "/srv/photos" },
        { "the file's last line wins", new(), "XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_PICTURES_DIR=\"$HOME/New\"\n", Home + "/New" },
        { "the home folder itself means none", new(), "XDG_PICTURES_DIR=\"$HOME\"\n", Home + "/Pictures" },
        { "an unquoted or relative value is passed over", new(), "XDG_PICTURES_DIR=$HOME/Raw\nXDG_PICTURES_DIR=\"Bilder\"\n", Home + "/Pictures" },
        { "the environment", new() { ["XDG_PICTURES_DIR"] = "/data/pictures" }, null, "/data/pictures" },
        { "the file before the environment", new() { ["XDG_PICTURES_DIR"] = "/data/pictures" }, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", Home + "/Bilder" },
        { "a relative environment value", new() { ["XDG_PICTURES_DIR"] = "pictures" }, null, Home + "/Pictures" },
        { "HOME from the environment", new() { ["HOME"] = "/tmp/kid" }, "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n", "/tmp/kid/Fotos" },
    };

    [Theory]
    [MemberData(nameof(LinuxFolders))]
    public void On_Linux_photos_go_where_the_XDG_user_directories_say(string what, Dictionary<string, string> env, string? userDirs, string expected)
    {
        var home = env.GetValueOrDefault("HOME", Home);
        // The place of the file when XDG_CONFIG_HOME is unset; it moves with HOME, as the row with
        // /tmp/kid shows.
        var file = home + "/.config/user-dirs.dirs";
        var asked = new List<string>();
        var found = PicturesFolder.Xdg(k => env.GetValueOrDefault(k), p => { asked.Add(p); return p == file ? userDirs : null; }, Home);
        Assert.True(expected == found, $"{what}: {found}");
        // Exactly one read, of exactly this path: a second look or another place fails even if the
        // folder found is right.
        Assert.Equal(new[] { file }, asked);
    }

    [Fact]
    public void The_user_dirs_file_is_read_from_XDG_CONFIG_HOME()
    {
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = "/etc/kim-config" };
        // Any other path answers with /wrong, so reading the default place would show in the
        // result. $HOME still stands for the home folder, not the config folder.
        var found = PicturesFolder.Xdg(k => env.GetValueOrDefault(k),
            p => p == "/etc/kim-config/user-dirs.dirs" ? "XDG_PICTURES_DIR=\"$HOME/Bilder\"" : "XDG_PICTURES_DIR=\"/wrong\"", Home);
        Assert.Equal(Home + "/Bilder", found);
    }

    /// <summary>
    /// Makes RGBA pixels, row by row from the top, with a different formula for each channel, so
    /// swapped channels or shifted rows show up. In a picture 64 wide, the pixel at x = 3, y = 2
    /// starts at byte (2 * 64 + 3) * 4 = 524 and holds 12, 14, 1, 5.
    /// </summary>
    private static byte[] Pattern(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)(x * 4); px[i + 1] = (byte)(y * 7); px[i + 2] = (byte)(x ^ y); px[i + 3] = (byte)(x + y); // alpha is no part of a photo
            }
        return px;
    }

    [Fact]
    public void A_photo_is_a_PNG_of_its_pixels_named_by_its_time_and_never_takes_the_place_of_a_file()
    {
        using var temp = new TempFolder("photos");
        var folder = temp.In("Pictures/AlienBox");
        var when = new DateTime(2026, 5, 1, 14, 30, 5);
        var png = PngWriter.FromRgba(64, 36, Pattern(64, 36));
        // someone's own file under the first name of that second
        var theirs = temp.Write("Pictures/AlienBox/" + PhotoAlbum.NameFor(when), "someone's own");

        // ToList runs the three saves once and in order; left lazy, each later use of paths would
        // save them again.
        var paths = Enumerable.Range(0, 3).Select(_ => PhotoAlbum.Save(folder, when, png)).ToList();

        // The plain name is taken by the file already there, so numbering starts at 2.
        Assert.Equal(new[] { "AlienBox 2026-05-01 14-30-05 (2).png", "AlienBox 2026-05-01 14-30-05 (3).png", "AlienBox 2026-05-01 14-30-05 (4).png" },
            paths.Select(Path.GetFileName));
        Assert.Equal("someone's own", File.ReadAllText(theirs));
        // Three photos and the file that was there before.
        Assert.Equal(4, Directory.GetFileSystemEntries(folder).Length); // no temporary file is left
        using var decoded = SKBitmap.Decode(paths[2]);
        Assert.Equal((64, 36), (decoded.Width, decoded.Height));
        var source = Pattern(64, 36);
        for (int y = 0; y < 36; y += 5)
            for (int x = 0; x < 64; x += 3)
            {
                int i = (y * 64 + x) * 4;
                // Alpha must be 255 although the source holds x + y there, so a photo is opaque
                // whatever the frame's alpha was.
                Assert.Equal(new SKColor(source[i], source[i + 1], source[i + 2], 255), decoded.GetPixel(x, y));
            }
    }

    /// <summary>
    /// A plain file has the folder's name, so the folder cannot be created. Save must pass the
    /// IOException on, and the listing shows that nothing was written beside the file.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_made_throws_and_leaves_nothing_behind()
    {
        using var temp = new TempFolder("photos");
        temp.Write("Pictures/AlienBox", "a file where the folder goes");
        var png = PngWriter.FromRgba(2, 2, new byte[16]);
        Assert.ThrowsAny<IOException>(() => PhotoAlbum.Save(temp.In("Pictures/AlienBox"), DateTime.Now, png));
        Assert.Equal(new[] { "AlienBox" }, Directory.GetFileSystemEntries(temp.In("Pictures")).Select(Path.GetFileName));
    }

    /// <summary>A lens that hands over a small picture at once, as a window does at its next frame.</summary>
    private sealed class InstantLens : IPhotoLens
    {
        public int Exposed;
        /// <summary>
        /// Develops within the call, so no window or later frame is needed to get the pixels.
        /// </summary>
        public void Expose(PhotoOrder order)
        {
            Exposed++;
            order.Develop(8, 4, Pattern(8, 4));
        }
    }

    /// <summary>
    /// Photos.Take ties each order to a behaviour; this one only has to exist and be destroyed.
    /// </summary>
    private sealed class Owner : Behaviour { }

    /// <summary>
    /// The caller must dispose both world and scope. The scope is entered before the scene is
    /// loaded and the object made, so that both belong to this world.
    /// </summary>
    private static (World w, World.Scope scope, SceneObject owner) NewWorld(string pictures)
    {
        var w = new World(new WorldOptions { PicturesDir = pictures });
        var scope = w.Use();
        w.Scenes.SetBuildList(new[] { new SceneEntry("Test", (_, _) => { }) });
        w.Scenes.LoadNow(0);
        var o = new SceneObject("Camera Button");
        o.Add<Owner>();
        return (w, scope, o);
    }

    [Fact]
    public void Without_a_lens_a_photo_is_no_picture_a_frame_later_and_nothing_is_written()
    {
        using var temp = new TempFolder("photos");
        var (w, scope, owner) = NewWorld(temp.In("AlienBox"));
        using var _ = w;
        using var __ = scope;
        var results = new List<PhotoResult>();
        Photos.Take(owner.Get<Owner>(), 0, results.Add);
        // Even a photo that fails at once must not call back from inside Take; the answer waits
        // for the next step.
        Assert.Empty(results);
        w.Step();
        var r = Assert.Single(results);
        Assert.Equal(PhotoOutcome.NoPicture, r.Outcome);
        Assert.Equal(0, w.Photos.Outstanding);
        Assert.False(Directory.Exists(temp.In("AlienBox")));
    }

    [Fact]
    public void A_developed_photo_comes_back_saved_or_not_saved_and_not_to_an_owner_that_is_gone()
    {
        using var temp = new TempFolder("photos");
        var (w, scope, owner) = NewWorld(temp.In("AlienBox"));
        using var _ = w;
        using var __ = scope;
        var lens = new InstantLens();
        w.Photos.Lens = lens;
        var results = new List<PhotoResult>();

        Photos.Take(owner.Get<Owner>(), 0, results.Add);
        // The file is written on a worker, so the number of frames until the answer is not fixed.
        Assert.True(SpinUntil(w, () => results.Count == 1));
        Assert.Equal(PhotoOutcome.Saved, results[0].Outcome);
        Assert.Equal(temp.In("AlienBox"), Path.GetDirectoryName(results[0].Path));
        Assert.True(File.Exists(results[0].Path));

        // the button is gone before its photo is saved: the photo is kept, the answer goes nowhere
        Photos.Take(owner.Get<Owner>(), 0, results.Add);
        DestroyNow(owner);
        // No answer will come to wait for, so the count of outstanding photos tells when the save
        // is over.
        Assert.True(SpinUntil(w, () => w.Photos.Outstanding == 0));
        Assert.Single(results);
        Assert.Equal(2, Directory.GetFiles(temp.In("AlienBox")).Length);

        // a file where the folder should be: not saved, and why
        var blocked = temp.In("Blocked");
        File.WriteAllText(blocked, "in the way");
        // The folder would lie inside a plain file, so it cannot be made. This second world is
        // used while the first is still open; the using declarations close them in reverse order.
        var (w2, scope2, owner2) = NewWorld(Path.Combine(blocked, "AlienBox"));
        using var ___ = w2;
        using var ____ = scope2;
        w2.Photos.Lens = new InstantLens();
        var failed = new List<PhotoResult>();
        Photos.Take(owner2.Get<Owner>(), 0, failed.Add);
        Assert.True(SpinUntil(w2, () => failed.Count == 1));
        Assert.Equal(PhotoOutcome.NotSaved, failed[0].Outcome);
        // The reason has to name the path, so that the player can find what is in the way.
        Assert.Contains(blocked, failed[0].Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// The object goes only with a step of its own world, so one is run here before returning.
    /// </summary>
    private static void DestroyNow(SceneObject o)
    {
        Component.Destroy(o);
        o.OwnerWorld.Step();
    }

    /// <summary>Frames until the condition holds (the worker saves in real time), for at most 10 s.</summary>
    private static bool SpinUntil(World w, Func<bool> done)
    {
        var until = Environment.TickCount64 + 10_000;
        // The condition is tested before each frame, so one that already holds costs no step.
        while (!done() && Environment.TickCount64 < until)
        {
            w.Step();
            // A short pause gives the worker time to run instead of spinning through frames.
            Thread.Sleep(2);
        }
        // Tested once more, so that a condition met by the very last frame still counts after time
        // has run out.
        return done();
    }
}

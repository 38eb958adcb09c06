using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Platform;

public sealed class SettingsTests : IDisposable
{
    // the data folder is made by the store itself, inside the test's own folder
    private readonly TempFolder _temp = new("settings");
    private readonly string _dir;

    public SettingsTests() => _dir = _temp.In("data");

    public void Dispose() => _temp.Dispose();

    private World NewWorld() => new(new WorldOptions { DataDir = _dir });
    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    private static int LinesWith(World w, string text) => w.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Values_survive_into_the_next_run_and_the_write_leaves_no_temporary_files()
    {
        using (var w = NewWorld())
        using (w.Use())
        {
            StoredSettings.SetInt("Stars", 3);
            StoredSettings.SetInt("Negative", -7);
            StoredSettings.SetString("Name", "Zoë \"the\" brave\n");
            StoredSettings.SetInt("Gone", 1);
            StoredSettings.DeleteKey("Gone");
            StoredSettings.SetInt("Stars", 4);
        }
        Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));

        using var next = NewWorld();
        using var scope = next.Use();
        Assert.Equal(4, StoredSettings.GetInt("Stars"));
        Assert.Equal(-7, StoredSettings.GetInt("Negative"));
        Assert.Equal("Zoë \"the\" brave\n", StoredSettings.GetString("Name"));
        Assert.False(StoredSettings.HasKey("Gone"));
        Assert.Equal(5, StoredSettings.GetInt("Gone", 5));
        Assert.Equal("none", StoredSettings.GetString("Missing", "none"));
        Assert.Equal(0, StoredSettings.GetInt("Missing"));
    }

    [Fact]
    public void A_value_of_the_other_kind_reads_as_missing()
    {
        using var w = NewWorld();
        w.Settings.SetString("Level", "three");
        w.Settings.SetInt("Title", 2);
        Assert.True(w.Settings.HasKey("Level"));
        Assert.Equal(9, w.Settings.GetInt("Level", 9));
        Assert.Equal("x", w.Settings.GetString("Title", "x"));
        // a later set of the other kind replaces the value
        w.Settings.SetInt("Level", 3);
        Assert.Equal(3, w.Settings.GetInt("Level"));
        Assert.Equal("", w.Settings.GetString("Level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\"just a string\"")]
    public void A_corrupt_file_reads_as_empty_reported_once_and_is_replaced_on_the_next_set(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
        using var w = NewWorld();
        Assert.False(w.Settings.HasKey("Stars"));
        Assert.Equal(0, w.Settings.GetInt("Stars"));
        Assert.Equal("", w.Settings.GetString("Name"));
        Assert.Equal(1, LinesWith(w, "is corrupt"));

        w.Settings.SetInt("Stars", 2);
        w.Settings.Reload();
        Assert.Equal(2, w.Settings.GetInt("Stars"));
        Assert.Equal(1, LinesWith(w, "is corrupt"));
    }

    [Fact]
    public void Values_of_kinds_the_store_does_not_read_are_said_once_and_kept_through_every_write()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"a\": 1.5, \"b\": true, \"c\": {\"x\": [1, \"y\"]}, \"d\": 12345678901, \"ok\": 7, \"s\": \"t\"}");
        using (var w = NewWorld())
        {
            Assert.Equal(7, w.Settings.GetInt("ok"));
            Assert.Equal("t", w.Settings.GetString("s"));
            Assert.False(w.Settings.HasKey("a"));
            Assert.Equal(-1, w.Settings.GetInt("d", -1));
            Assert.Equal(0, LinesWith(w, "corrupt"));
            var said = Assert.Single(w.Log.Lines, l => l.StartsWith("Stored settings: ", StringComparison.Ordinal));
            Assert.Equal("Stored settings: 'a' (1.5), 'b' (true), 'c' ({\"x\": [1, \"y\"]}), 'd' (12345678901) are neither a whole number nor a text: not read, and kept as they stand", said);
            w.Settings.SetInt("ok", 8);
        }
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        var root = doc.RootElement;
        Assert.Equal(8, root.GetProperty("ok").GetInt32());
        Assert.Equal(1.5, root.GetProperty("a").GetDouble());
        Assert.True(root.GetProperty("b").GetBoolean());
        Assert.Equal("y", root.GetProperty("c").GetProperty("x")[1].GetString());
        Assert.Equal(12345678901, root.GetProperty("d").GetInt64());
    }

    [Fact]
    public void A_value_of_the_other_kind_than_asked_is_said_once_for_its_key()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"GDPR\": \"1\", \"Name\": 3}");
        using var w = NewWorld();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, w.Settings.GetInt("GDPR"));
            Assert.Equal("", w.Settings.GetString("Name"));
        }
        Assert.Equal(new[]
        {
            "Stored settings: 'GDPR' holds a text where the game reads a whole number: read as missing",
            "Stored settings: 'Name' holds a whole number where the game reads a text: read as missing",
        }, w.Log.Lines.Where(l => l.StartsWith("Stored settings: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_temporary_files_of_killed_writes_are_removed_at_the_start_and_a_live_writes_are_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{\"GDPR\": 1}");
        string Tmp(int pid, string id) => FilePath + "." + pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + id + ".tmp";
        // a run that was killed while it wrote (its process is gone), an old one of any process, one being written now
        int gone = 2_000_000_000;
        File.WriteAllText(Tmp(gone, "a1"), "{\"GDPR\": 0, \"Sto");
        using var live = System.Diagnostics.Process.GetCurrentProcess();
        var old = Tmp(live.Id, "b2");
        File.WriteAllText(old, "{");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - SettingsStore.StaleAfter - TimeSpan.FromMinutes(1));
        var writing = Tmp(live.Id, "c3");
        File.WriteAllText(writing, "{");
        // not the store's: left alone
        var other = Path.Combine(_dir, "notes.tmp");
        File.WriteAllText(other, "mine");
        using var w = NewWorld();
        Assert.Equal(1, w.Settings.GetInt("GDPR"));
        Assert.Equal(new[] { "notes.tmp", SettingsStore.FileName, Path.GetFileName(writing) }.Order(StringComparer.Ordinal),
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_a_first_launch_reported_once()
    {
        using var w = NewWorld();
        Assert.False(w.Settings.HasKey("x"));
        Assert.Equal(0, w.Settings.GetInt("x"));
        Assert.Equal(1, LinesWith(w, "Stored settings"));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void An_unwritable_data_directory_keeps_the_values_in_memory_and_says_so_once()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "a file where the data folder should be");
        using var w = new World(new WorldOptions { DataDir = blocker });
        w.Settings.SetInt("a", 1);
        w.Settings.SetInt("b", 2);
        Assert.Equal(2, w.Settings.GetInt("b"));
        Assert.Equal(1, LinesWith(w, "cannot be written"));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_old_file_whole_and_the_next_write_keeps_everything()
    {
        using (var w = NewWorld())
        {
            w.Settings.SetInt("GDPR", 1);
            var before = File.ReadAllBytes(FilePath);
            // the power goes while the new file is half written: it never replaces the old one
            w.Settings.BeforeRename = tmp =>
            {
                using (var fs = new FileStream(tmp, FileMode.Open)) fs.SetLength(fs.Length / 2);
                throw new IOException("the disk went away");
            };
            w.Settings.SetInt("Sound", 0);
            w.Settings.SetString("Name", "Ada");
            Assert.Equal(before, File.ReadAllBytes(FilePath));
            Assert.Equal(new[] { SettingsStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
            Assert.Equal(1, LinesWith(w, "cannot be written"));
            Assert.Equal(0, w.Settings.GetInt("Sound", 9));

            // the next write that goes through carries what the cut-short ones did not store
            w.Settings.BeforeRename = null;
            w.Settings.SetInt("Stars", 3);
        }
        // a temporary file a crash left behind is not read
        File.WriteAllText(FilePath + ".999.0123.tmp", "{\"GDPR\": 0, \"Sto");
        using var next = NewWorld();
        Assert.Equal(1, next.Settings.GetInt("GDPR"));
        Assert.Equal(0, next.Settings.GetInt("Sound", 9));
        Assert.Equal("Ada", next.Settings.GetString("Name"));
        Assert.Equal(3, next.Settings.GetInt("Stars"));
        Assert.Equal(0, LinesWith(next, "corrupt"));
    }

    [Fact]
    public void Without_a_data_directory_settings_live_in_memory()
    {
        using var w = new World();
        w.Settings.SetString("k", "v");
        Assert.Equal("v", w.Settings.GetString("k"));
        Assert.Null(w.Settings.FilePath);
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void The_default_data_directory_follows_the_platform()
    {
        var d = DataDirs.Default();
        Assert.True(Path.IsPathRooted(d));
        Assert.Equal("AlienBox", Path.GetFileName(d));
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var expected = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "AlienBox")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "AlienBox");
            Assert.Equal(expected, d);
        }
    }
}

using AlienBox.Engine;

namespace AlienBox.Tests.Engine;

/// <summary>One mistake, one message: animations, sprite collections, sound recipes and the other data files read their YAML with the same words.</summary>
public class DataYamlTests
{
    private static readonly Sprite Star = new("star", 64, 64);

    private static void Read(string kind, string text)
    {
        switch (kind)
        {
            case "animation": AnimationClip.Parse("f.yaml", text); break;
            case "collection": SpriteCollection.Parse("f.yaml", text, n => n == "star" ? Star : null); break;
            case "sound": SoundRecipes.Parse("f", text, "f.yaml"); break;
            case "config": DataFile.ParseValues("f.yaml", text, "config"); break;
            default: throw new ArgumentException(kind);
        }
    }

    // a kind of file, its text, the line named and how the message begins (all of it, but for the known keys or a YAML reason)
    public static TheoryData<string, string, int, string> Mistakes => new()
    {
        // a word where a number goes
        { "animation", "length: soon\ntracks: []\n", 1, "'length' must be a number, not \"soon\"" },
        { "sound", "gain: soon\nvoices: []\n", 1, "'gain' must be a number, not \"soon\"" },
        // a number out of its range
        { "animation", "length: 0\ntracks: []\n", 1, "'length' must be above 0, not \"0\"" },
        { "sound", "gain: 11\nvoices: []\n", 1, "'gain' must be above 0 and at most 10, not \"11\"" },
        { "sound", "channels: 3\nvoices: []\n", 1, "'channels' must be from 1 to 2, not \"3\"" },
        // a list where a single value goes
        { "animation", "length: [1]\ntracks: []\n", 1, "'length' must be a single value, not a list" },
        { "collection", "collection: [a]\nsprites: [star]\n", 1, "'collection' must be a single value, not a list" },
        { "sound", "gain: [1]\nvoices: []\n", 1, "'gain' must be a single value, not a list" },
        { "config", "terms: [a]\n", 1, "'terms' must be a single value, not a list" },
        // a flag that is not true or false
        { "animation", "length: 1\nloop: yes\ntracks: []\n", 2, "write true or false for 'loop', not \"yes\"" },
        { "sound", "loop: yes\nvoices: []\n", 1, "write true or false for 'loop', not \"yes\"" },
        // a single value where a list goes, and an empty list
        { "animation", "length: 1\ntracks: none\n", 2, "'tracks' must be a list, not \"none\"" },
        { "collection", "sprites: none\n", 1, "'sprites' must be a list, not \"none\"" },
        { "sound", "voices: none\n", 1, "'voices' must be a list, not \"none\"" },
        { "animation", "length: 1\ntracks:\n  - { property: alpha, keys: [] }\n", 3, "'keys' is empty" },
        { "collection", "sprites: []\n", 1, "'sprites' is empty" },
        { "sound", "tempo: 100\ntracks: []\n", 2, "'tracks' is empty" },
        // a value where a mapping goes
        { "animation", "length: 1\ntracks:\n  - alpha\n", 3, "a track must be a mapping of keys, not \"alpha\"" },
        { "sound", "voices:\n  - sine\n", 2, "a voice must be a mapping of keys, not \"sine\"" },
        // a key the file does not know, and one it needs
        { "animation", "length: 1\ntracks: []\nspeed: 2\n", 3, "unknown key 'speed' in a clip (it has " },
        { "collection", "sprites: [star]\nsize: 3\n", 2, "unknown key 'size' in a sprite collection (it has " },
        { "sound", "voices: []\nspeed: 2\n", 2, "unknown key 'speed' in a sound recipe (it has " },
        { "animation", "tracks: []\n", 1, "missing key 'length' in a clip" },
        { "collection", "collection: Buttons\n", 1, "missing key 'sprites' in a sprite collection" },
        { "sound", "gain: 1\n", 1, "missing key 'voices' in a sound recipe" },
        // a name that is not one of those known
        { "animation", "length: 1\ntracks:\n  - { property: colour, keys: [[0, 1]] }\n", 3, "unknown property 'colour' (" },
        { "collection", "sprites: [ghost]\n", 1, "unknown sprite 'ghost'" },
        { "sound", "voices:\n  - { wave: sqare, freq: 1, length: 1 }\n", 2, "unknown wave 'sqare' (" },
        // the file as a whole: broken YAML, nothing in it, a list at its root
        { "animation", "length: [1\n", 1, "not valid YAML: " },
        { "collection", "sprites: [star\n", 1, "not valid YAML: " },
        { "sound", "voices: [a\n", 1, "not valid YAML: " },
        { "config", "terms: [a\n", 1, "not valid YAML: " },
        { "animation", "", 1, "empty animation file" },
        { "collection", "", 1, "empty sprite collection file" },
        { "sound", "", 1, "empty sound recipe file" },
        { "animation", "- a\n", 1, "the animation file must be a mapping of keys, not a list" },
        { "collection", "- a\n", 1, "the sprite collection file must be a mapping of keys, not a list" },
        { "sound", "- a\n", 1, "the sound recipe file must be a mapping of keys, not a list" },
        { "config", "- a\n", 1, "the config file must be a mapping of keys, not a list" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_reads_the_same_in_every_kind_of_file(string kind, string text, int line, string begins)
    {
        var e = Assert.Throws<AssetError>(() => Read(kind, text));
        Assert.Equal("f.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.StartsWith(begins, e.Reason, StringComparison.Ordinal);
        Assert.Equal($"f.yaml:{line}: {e.Reason}", e.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_read_says_so_the_same_way_for_every_kind()
    {
        var missing = Path.Combine(Path.GetTempPath(), "alienbox-no-such-dir-" + Guid.NewGuid().ToString("N"), "f.yaml");
        var animation = Assert.Throws<AssetError>(() => AnimationClip.Load(missing));
        var collection = Assert.Throws<AssetError>(() => SpriteCollection.Load(missing, _ => null));
        var sound = Assert.Throws<AssetError>(() => SoundRecipes.Load(missing));
        Assert.StartsWith("animation file cannot be read: ", animation.Reason, StringComparison.Ordinal);
        Assert.StartsWith("sprite collection file cannot be read: ", collection.Reason, StringComparison.Ordinal);
        Assert.StartsWith("sound recipe file cannot be read: ", sound.Reason, StringComparison.Ordinal);
    }
}

using AlienBox.Engine.Hosting;
using System.Numerics;
using System.Reflection;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Data;

public partial class DataTests
{
    /// <summary>Typed values: every reader of a data file reads a flag the same way.</summary>
    public class Values
    {
        // each reader of a flag: the file it reads with the flag's text put in, the flag's line, and the flag it read
        private static readonly Dictionary<string, (int line, Func<string, bool> read)> Readers = new()
        {
            ["scene"] = (4, v =>
            {
                using var t = new TestWorld();
                t.World.Assets.UseAssemblies(Assemblies);
                return t.World.Assets.ParseScene("s.yaml", $"scene: S\nobjects:\n  - name: A\n    active: {v}\n").Roots[0].Active;
            }),
            ["material"] = (1, v =>
            {
                using var t = new TestWorld();
                t.World.Assets.LoadMaterials("materials.yaml", $"M: {{ unlit: {v} }}\n");
                return t.World.Assets.GetMaterial("M")!.unlit;
            }),
            ["animation"] = (2, v => AnimationClip.Parse("a.yaml", $"length: 1\nloop: {v}\ntracks:\n  - {{ path: A, property: alpha, keys: [[0, 1]] }}\n").loop),
            ["sound"] = (1, v => new RecipeParser("s.yaml").Parse("s", $"loop: {v}\nlength: 0.1\nvoices:\n  - {{ wave: sine, freq: 440, length: 0.05 }}\n").LoopFrames > 0),
            ["sound track"] = (5, v => new RecipeParser("s.yaml").Parse("s", $"tempo: 120\ninstruments:\n  a: {{ wave: sine }}\ntracks:\n  - {{ instrument: a, notes: \"C4\", repeat: {v} }}\n").LoopFrames > 0),
            ["ads"] = (2, v => AdsSettings.Parse("ads.yaml", $"showSeconds: 5\ndebug: {v}\n").Debug),
        };

        public static TheoryData<string, string, bool?> Flags()
        {
            // null: refused
            var values = new (string text, bool? flag)[]
            {
                ("true", true), ("True", true), ("TRUE", true), ("tRuE", true), ("false", false), ("False", false), ("FALSE", false),
                ("yes", null), ("no", null), ("on", null), ("off", null), ("1", null), ("0", null), ("Yes", null), ("maybe", null),
            };
            var d = new TheoryData<string, string, bool?>();
            foreach (var reader in Readers.Keys)
                foreach (var (text, flag) in values)
                    if (reader != "sound track" || flag == null) d.Add(reader, text, flag);
            return d;
        }

        [Theory]
        [MemberData(nameof(Flags))]
        public void A_flag_is_true_or_false_in_any_case_and_nothing_else(string reader, string text, bool? flag)
        {
            var (line, read) = Readers[reader];
            if (flag != null)
            {
                Assert.Equal(flag, read(text));
                return;
            }
            var e = Assert.Throws<AssetError>(() => read(text));
            Assert.Equal(line, e.Line);
            Assert.StartsWith($"{e.File}:{line}: write true or false", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>The game's configuration file, read like every other data file.</summary>
    public class Config
    {
        // an assets folder with the config and two pages (pages/privacy.html and a), and whatever else the case puts there
        private static GameConfig Load(string text, Action<string>? alsoThere = null)
        {
            using var dir = new TempFolder("config");
            File.WriteAllText(Path.Combine(dir.Path, GameConfig.FileName), text);
            dir.Write("pages/privacy.html", "<p>privacy</p>");
            dir.Write("a", "<p>a</p>");
            alsoThere?.Invoke(dir.Path);
            return GameConfig.Load(dir.Path);
        }

        public static TheoryData<string, string, string> Addresses => new()
        {
            // the file, then the privacy and terms addresses it gives (a page in the assets ends as a file: address)
            { "privacyPolicy: \"https://example.org/privacy#kids\"\nterms: 'https://example.org/terms'\n", "https://example.org/privacy#kids", "https://example.org/terms" },
            { "# the pages\nprivacyPolicy: https://example.org/p  # a note\nterms: 'https://example.org/t#it''s'\n", "https://example.org/p", "https://example.org/t#it's" },
            { "privacyPolicy: pages/privacy.html\n", "/pages/privacy.html", "" },
        };

        [Theory]
        [MemberData(nameof(Addresses))]
        public void The_addresses_read_as_written(string text, string privacy, string terms)
        {
            var c = Load(text);
            Assert.EndsWith(privacy, c.PrivacyPolicyUrl, StringComparison.Ordinal);
            Assert.Equal(terms, c.TermsUrl);
        }

        public static TheoryData<string, int, string> Broken => new()
        {
            { "privacyPolicy: a\ncolour: red\n", 2, "unknown key 'colour'" },
            { "privacyPolicy: 'https://example.org\n", 1, "closing ' is missing" },
            { "terms: [a, b]\n", 1, "must be a single value" },
            { "\nterms:\n", 2, "is empty" },
            { "terms: ftp://example.org/t\n", 1, "an https: address or a file in the assets folder" },
            { "privacyPolicy: a\nprivacyPolicy: b\n", 2, "appears twice" },
            // a page is a file of the assets folder, named from it
            { "terms: pages/../../etc/passwd\n", 1, "outside the assets folder" },
            { "terms: /etc/passwd\n", 1, "outside the assets folder" },
            { "terms: pages/gone.html\n", 1, "no page \"pages/gone.html\"" },
            { "terms: pages\n", 1, "no page \"pages\"" },
        };

        [Theory]
        [MemberData(nameof(Broken))]
        public void A_broken_config_names_its_line(string text, int line, string message)
        {
            var e = Assert.Throws<AssetError>(() => Load(text));
            Assert.Equal(GameConfig.FileName, e.File);
            Assert.Equal(line, e.Line);
            Assert.Contains(message, e.Reason, StringComparison.Ordinal);
        }

        [Fact]
        public void A_page_behind_a_link_out_of_the_assets_is_refused_at_its_line()
        {
            // the pages folder is a link to a folder elsewhere: the name reads as inside, the file is not
            using var elsewhere = new TempFolder("elsewhere");
            elsewhere.Write("secret.txt", "not the game's");
            var e = Assert.Throws<AssetError>(() => Load("privacyPolicy: a\nterms: linked/secret.txt\n",
                dir => Directory.CreateSymbolicLink(Path.Combine(dir, "linked"), elsewhere.Path)));
            Assert.Equal(2, e.Line);
            Assert.Contains("leads outside the assets folder", e.Reason, StringComparison.Ordinal);
        }
    }
}

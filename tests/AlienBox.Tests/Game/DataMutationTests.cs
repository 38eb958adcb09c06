using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using AlienBox.Desktop;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Tests.Fixtures;
using Xunit.Abstractions;

namespace AlienBox.Tests.Game;

/// <summary>
/// Twenty mutations of one real file of each kind, each run headless in-process on a copy of the real assets:
/// whatever is done to the file, the run ends within 30 s with exit code 0, 1 or 2, never an exception or an
/// internal error, and a refusal is one line without a stack trace. Where the run takes the file, the desktop's
/// own reader of that kind has it too (the sprite rasterised, the font drawn with, the sound rendered), so that
/// what the headless checks let through cannot crash or hang the window either.
/// </summary>
public abstract class DataMutationTests
{
    /// <summary>The longest a case may take before it counts as a hang.</summary>
    public static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper _out;
    protected DataMutationTests(ITestOutputHelper output) => _out = output;

    /// <summary>The sixteen mutations every text file of the assets gets (the font has binary ones of its own).</summary>
    internal static readonly (string Name, Action<string> Apply)[] TextMutations =
    [
        ("empty", p => File.WriteAllBytes(p, [])),
        ("cut in half", p => File.WriteAllBytes(p, File.ReadAllBytes(p)[..(int)(new FileInfo(p).Length / 2)])),
        ("random bytes", p => File.WriteAllBytes(p, Noise(2048, 11))),
        ("a NUL byte in the middle", p => Splice(p, [0])),
        ("bytes that are not UTF-8", p => Splice(p, [0xFF, 0xFE, 0xC3])),
        ("nested 25,000 deep", p => File.WriteAllText(p, Path.GetExtension(p) == ".svg"
            ? "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">" + Repeat("<g>", 100_000) + Repeat("</g>", 100_000) + "</svg>"
            : "a: " + Repeat("[", 25_000) + Repeat("]", 25_000) + "\n")),
        ("larger than any real file", p => File.WriteAllText(p, File.ReadAllText(p) + "\n" + (Path.GetExtension(p) == ".svg"
            ? "<!--" + new string('x', 3 << 20) + "-->" : "# " + new string('x', 5 << 20)) + "\n")),
        ("a folder", p => { File.Delete(p); Directory.CreateDirectory(Path.Combine(p, "inside")); }),
        ("a named pipe", p => { File.Delete(p); HostileFiles.Pipe(p); }),
        ("a link to /dev/zero", p => HostileFiles.Link(p, "/dev/zero")),
        ("a link to itself", p => HostileFiles.Link(p, Path.GetFileName(p))),
        ("gone", File.Delete),
        ("a line twice", p => Lines(p, l => { var i = l.Count / 2; l.Insert(i, l[i]); })),
        ("a line dropped", p => Lines(p, l => l.RemoveAt(l.Count / 2))),
        ("every number huge", p => Numbers(p, _ => "1e39")),
        ("every number negative", p => Numbers(p, n => n.StartsWith('-') ? n[1..] : "-" + n)),
    ];

    /// <summary>Runs <paramref name="work"/> on a thread of its own; false when it is still running after <paramref name="limit"/> (a hang). Its exception is rethrown.</summary>
    internal static bool Within(TimeSpan limit, Action work)
    {
        Exception? failed = null;
        var t = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failed = e; }
        }, 1 << 20) { IsBackground = true };
        t.Start();
        if (!t.Join(limit)) return false;
        if (failed != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failed).Throw();
        return true;
    }

    /// <summary>A YAML bomb: each anchor repeats the one before ten times (10^12 values if walked out).</summary>
    internal static string AliasBomb()
    {
        var sb = new StringBuilder("\nbomb0: &b0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i <= 12; i++)
            sb.Append("bomb").Append(i).Append(": &b").Append(i).Append(" [").Append(string.Join(", ", Enumerable.Repeat("*b" + (i - 1), 10))).Append("]\n");
        return sb.ToString();
    }

    internal static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    internal static byte[] Noise(int n, int seed)
    {
        var b = new byte[n];
        new System.Random(seed).NextBytes(b);
        return b;
    }

    private static void Splice(string p, byte[] what)
    {
        var b = File.ReadAllBytes(p).ToList();
        b.InsertRange(b.Count / 2, what);
        File.WriteAllBytes(p, b.ToArray());
    }

    internal static void Lines(string p, Action<List<string>> change)
    {
        var l = File.ReadAllLines(p).ToList();
        change(l);
        File.WriteAllLines(p, l);
    }

    internal static void Replace(string p, string from, string to)
    {
        var text = File.ReadAllText(p);
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"{p} holds no \"{from}\"");
        File.WriteAllText(p, text.Replace(from, to, StringComparison.Ordinal));
    }

    // numbers outside names and colours: 12, -0.5, 1.25
    private static readonly Regex Number = new(@"(?<![\w#.\-])-?\d+(\.\d+)?(?![\w.])", RegexOptions.Compiled);

    private static void Numbers(string p, Func<string, string> change) =>
        File.WriteAllText(p, Number.Replace(File.ReadAllText(p), m => change(m.Value)));

    /// <summary>The twenty cases of one kind: the text mutations, then four of the kind's own.</summary>
    internal static TheoryData<string> Names(params (string Name, Action<string> Apply)[] own)
    {
        var d = new TheoryData<string>();
        foreach (var (n, _) in TextMutations) d.Add(n);
        foreach (var (n, _) in own) d.Add(n);
        return d;
    }

    /// <summary>
    /// Mutates <paramref name="file"/> (relative to the assets) in a copy of the real assets, runs it headless, and
    /// checks the outcome; <paramref name="desktop"/> then reads the mutated file as the window would, when the run took it.
    /// </summary>
    protected void Case(string file, string mutation, (string Name, Action<string> Apply)[] own, Action<string>? desktop = null)
    {
        if (!HostileFiles.Unix && mutation is "a named pipe" or "a link to /dev/zero") return; // no such files here
        var apply = TextMutations.Concat(own).First(m => m.Name == mutation).Apply;
        using var tmp = new TempFolder("mutation");
        var assets = HostFixtures.CopyTree(HostFixtures.RepoAssetsDir, tmp.In("assets"));
        var path = Path.Combine(assets, file);
        apply(path);
        var err = new StringWriter();
        int code = -1;
        var watch = Stopwatch.StartNew();
        bool ended = Within(Hang, () =>
        {
            code = HeadlessProgram.Run(new GameOptions { AssetsDir = assets, DataDir = tmp.In("data"), Frames = 3 }, HostFixtures.Game, err);
            if (code == ExitCodes.Ok && desktop != null && FileKinds.Of(path) == FileKind.Regular) desktop(path);
        });
        Assert.True(ended, $"{file}, {mutation}: no end within {Hang.TotalSeconds} s");
        watch.Stop();
        var message = err.ToString().TrimEnd();
        _out.WriteLine(FormattableString.Invariant($"{file} | {mutation} | exit {code} | {watch.Elapsed.TotalMilliseconds:0} ms | {message}"));
        Assert.True(code is ExitCodes.Ok or ExitCodes.ScriptFailed or ExitCodes.BadInput, $"{file}, {mutation}: exit {code}: {message}");
        Assert.DoesNotContain("   at ", message);
        if (code == ExitCodes.BadInput)
        {
            Assert.DoesNotContain("\n", message);
            Assert.Matches(@"^\S.*: ", message);
        }
    }

    public sealed class Scene(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("an alias bomb", p => File.AppendAllText(p, AliasBomb())),
            ("every button's target gone", p => Replace(p, "targetObject: \"Gallary\", ", "")),
            ("a button's message misspelt", p => Replace(p, "messageName: \"HomeButton\"", "messageName: \"HomeButtn\"")),
            ("a prefab's header", p => Replace(p, "scene: Gallery", "prefab: Gallery")),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))] public void A_mutated_scene(string m) => Case("scenes/Gallery.yaml", m, Own);
    }

    public sealed class Prefab(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("its panel renamed", p => Replace(p, "- name: Panel", "- name: Panels")),
            ("its fading component gone", p => Lines(p, l => l.RemoveAll(x => x.Contains("type: FadeScreen", StringComparison.Ordinal)))),
            ("a second root", p => File.AppendAllText(p, "  - name: Another\n")),
            ("named another", p => Replace(p, "prefab: LoadingCanvas", "prefab: LoadingPanel")),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))] public void A_mutated_prefab(string m) => Case("prefabs/LoadingCanvas.yaml", m, Own);
    }

    public sealed class Sound(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("a crawling tempo", p => Replace(p, "tempo: 84", "tempo: 0.001")),
            ("a million bars", p => Replace(p, "bars: 4", "bars: 1000000")),
            ("ten thousand notes", p => Replace(p, "notes: \"C3 - - | F2 - - | G2 - - | C3 - G2\"", "notes: \"" + string.Join(' ', Enumerable.Repeat("[C3 E3 G3 C4 E4 G4]", 10_000)) + "\"")),
            ("an alias bomb", p => File.AppendAllText(p, AliasBomb())),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))]
        public void A_mutated_sound_recipe(string m) => Case("sounds/music1.yaml", m, Own, path =>
        {
            // the clip the run took renders, as the desktop's mixer would make it
            var clip = SoundRecipes.Load(path);
            clip.Prepare();
        });
    }

    public sealed class Animation(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("no length", p => Replace(p, "length: 1.2", "length: 0")),
            ("a key at no time", p => Replace(p, "[0.3, 0.306, -0.102, 0]", "[.nan, 0.306, -0.102, 0]")),
            ("a path out of the doll", p => Replace(p, "path: Hips", "path: ../../Hips")),
            ("keys out of order", p => Replace(p, "[0.3, 0.306, -0.102, 0]", "[1.1, 0.306, -0.102, 0]")),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))] public void A_mutated_animation(string m) => Case("animations/dance_salsa.yaml", m, Own);
    }

    public sealed class SpriteCollectionFile(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("a sprite from outside", p => Replace(p, "play_up,", "../../../etc/passwd,")),
            ("a sprite by an absolute name", p => Replace(p, "play_up,", "/etc/passwd,")),
            ("no sprites", p => Lines(p, l => { int i = l.FindIndex(x => x.StartsWith("sprites:", StringComparison.Ordinal)); l[i] = "sprites: []"; l.RemoveAll(x => x.StartsWith("  ", StringComparison.Ordinal) && l.IndexOf(x) > i); })),
            ("an alias bomb", p => File.AppendAllText(p, AliasBomb())),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))] public void A_mutated_sprite_collection(string m) => Case("sprites/collections/ui.yaml", m, Own);
    }

    public sealed class Materials(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("a texture from outside", p => Replace(p, "BoxPink:     { color: \"#FF5FA2\" }", "BoxPink:     { color: \"#FF5FA2\", texture: ../../../etc/passwd }")),
            ("a texture by an absolute name", p => Replace(p, "BoxPink:     { color: \"#FF5FA2\" }", "BoxPink:     { color: \"#FF5FA2\", texture: /etc/passwd }")),
            ("a colour that is none", p => Replace(p, "\"#FF5FA2\"", "\"#GGGGGG\"")),
            ("a material as a list", p => Replace(p, "BoxPink:     { color: \"#FF5FA2\" }", "BoxPink:     [color, \"#FF5FA2\"]")),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))] public void A_mutated_materials_file(string m) => Case("materials.yaml", m, Own);
    }

    public sealed class Ads(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("cards that never close", p => Replace(p, "showSeconds: 5", "showSeconds: 1e30")),
            ("a friend from outside", p => Replace(p, "friends: [alien_1,", "friends: [../../../etc/passwd,")),
            ("a network twice", p => Replace(p, "interstitials: [Admob, AppLovin]", "interstitials: [Admob, Admob, AppLovin]")),
            ("an alias bomb", p => File.AppendAllText(p, AliasBomb())),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))] public void A_mutated_ads_file(string m) => Case("ads.yaml", m, Own);
    }

    public sealed class Config(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("a page climbing out", p => Replace(p, "terms: pages/terms.html", "terms: pages/../../../etc/passwd")),
            ("a page by an absolute name", p => Replace(p, "terms: pages/terms.html", "terms: /etc/passwd")),
            ("a file: address", p => Replace(p, "terms: pages/terms.html", "terms: \"file:///etc/passwd\"")),
            ("the pages folder a link out", p =>
            {
                // a folder beside the assets, holding a file that is not the game's
                var assets = Path.GetDirectoryName(p)!;
                var outside = Directory.CreateDirectory(Path.Combine(assets, "..", "elsewhere")).FullName;
                File.WriteAllText(Path.Combine(outside, "secret.html"), "not the game's");
                Directory.Delete(Path.Combine(assets, "pages"), true);
                Directory.CreateSymbolicLink(Path.Combine(assets, "pages"), outside);
                Replace(p, "terms: pages/terms.html", "terms: pages/secret.html");
            }),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))] public void A_mutated_config(string m) => Case("config.yaml", m, Own);
    }

    public sealed class BuildList(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("a scene from outside", p => Replace(p, "file: MainMenu.yaml", "file: ../../MainMenu.yaml")),
            ("no menu", p => Lines(p, l => l.RemoveAll(x => x.Contains("MainMenu", StringComparison.Ordinal)))),
            ("no scenes", p => File.WriteAllText(p, "scenes: []\n")),
            ("a scene twice", p => Lines(p, l => l.Add(l.Last(x => x.Contains("file:", StringComparison.Ordinal))))),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))] public void A_mutated_build_list(string m) => Case("scenes/build.yaml", m, Own);
    }

    public sealed class Sprite(ITestOutputHelper o) : DataMutationTests(o)
    {
        private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"100\" height=\"100\">";
        private static readonly (string, Action<string>)[] Own =
        [
            ("a picture from outside", p => File.WriteAllText(p, Open + "<image href=\"/etc/hostname\" width=\"10\" height=\"10\"/></svg>")),
            ("an entity naming a file", p => File.WriteAllText(p, "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>" + Open + "<text>&x;</text></svg>")),
            ("a repeat inside itself", p => File.WriteAllText(p, Open + "<g id=\"a\"><use href=\"#a\"/></g></svg>")),
            ("a billion repeats", p =>
            {
                var sb = new StringBuilder(Open + "<defs><rect id=\"r0\" width=\"1\" height=\"1\"/>");
                for (int i = 1; i <= 9; i++) sb.Append("<g id=\"r").Append(i).Append("\">").Append(Repeat("<use href=\"#r" + (i - 1) + "\"/>", 10)).Append("</g>");
                File.WriteAllText(p, sb.Append("</defs><use href=\"#r9\"/></svg>").ToString());
            }),
        ];
        public static TheoryData<string> All => Names(Own);
        [Theory, MemberData(nameof(All))]
        public void A_mutated_sprite(string m) => Case("sprites/gallery_room.svg", m, Own, path =>
        {
            // the picture the run took is drawn as the window draws it
            SvgRaster.Rasterise(path, 256, 256, null);
        });
    }

    public sealed class Font(ITestOutputHelper o) : DataMutationTests(o)
    {
        private static readonly (string, Action<string>)[] Own =
        [
            ("empty", p => File.WriteAllBytes(p, [])),
            ("cut in half", p => File.WriteAllBytes(p, File.ReadAllBytes(p)[..(int)(new FileInfo(p).Length / 2)])),
            ("only its header", p => File.WriteAllBytes(p, File.ReadAllBytes(p)[..12])),
            ("random bytes", p => File.WriteAllBytes(p, Noise((int)new FileInfo(p).Length, 5))),
            ("zeros", p => File.WriteAllBytes(p, new byte[new FileInfo(p).Length])),
            ("a picture in its place", p => File.Copy(Path.Combine(HostFixtures.RepoAssetsDir, "sprites", "star.svg"), p, true)),
            ("a folder", p => { File.Delete(p); Directory.CreateDirectory(p); }),
            ("a named pipe", p => { File.Delete(p); HostileFiles.Pipe(p); }),
            ("a link to /dev/zero", p => HostileFiles.Link(p, "/dev/zero")),
            ("a link to itself", p => HostileFiles.Link(p, Path.GetFileName(p))),
            ("gone", File.Delete),
            ("larger than any real font", p => { using var f = File.OpenWrite(p); f.SetLength(9L << 20); }),
            ("4096 tables", p => Patch(p, 4, 0x10, 0x00)),
            ("no tables", p => Patch(p, 4, 0x00, 0x00)),
            ("a table past the end", p => Patch(p, 12 + 8, 0x7F, 0xFF, 0xFF, 0x00)),
            ("a table as long as the sky", p => Patch(p, 12 + 12, 0x7F, 0xFF, 0xFF, 0xFF)),
            ("its head damaged", p => Table(p, "head", (b, at) => { b[at + 12] ^= 0xFF; })),
            ("its letters scrambled", p => Table(p, "glyf", (b, at) => { var n = Noise(4096, 3); n.CopyTo(b, at + 64); })),
            ("its letter map zeroed", p => Table(p, "cmap", (b, at) => Array.Clear(b, at, 64))),
            ("a collection pointing nowhere", p => File.WriteAllBytes(p, [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0xFF, .. File.ReadAllBytes(p)])),
        ];

        private static void Patch(string p, int at, params byte[] with)
        {
            var b = File.ReadAllBytes(p);
            with.CopyTo(b, at);
            File.WriteAllBytes(p, b);
        }

        private static void Table(string p, string tag, Action<byte[], int> change)
        {
            var b = File.ReadAllBytes(p);
            int tables = b[4] << 8 | b[5];
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                if (Encoding.ASCII.GetString(b, rec, 4) != tag) continue;
                int at = b[rec + 8] << 24 | b[rec + 9] << 16 | b[rec + 10] << 8 | b[rec + 11];
                change(b, at);
                File.WriteAllBytes(p, b);
                return;
            }
            Assert.Fail($"the font has no '{tag}' table");
        }

        public static TheoryData<string> All
        {
            get
            {
                var d = new TheoryData<string>();
                foreach (var (n, _) in Own) d.Add(n);
                return d;
            }
        }

        [Theory, MemberData(nameof(All))]
        public void A_mutated_font(string m)
        {
            if (!HostileFiles.Unix && m is "a named pipe" or "a link to /dev/zero") return;
            var apply = Own.First(x => x.Item1 == m).Item2;
            using var tmp = new TempFolder("font-mutation");
            var assets = HostFixtures.CopyTree(HostFixtures.RepoAssetsDir, tmp.In("assets"));
            var path = Path.Combine(assets, "fonts", DesktopWindow.FontFile);
            apply(path);
            var err = new StringWriter();
            int code = -1;
            string desktop = "";
            var watch = Stopwatch.StartNew();
            bool ended = Within(Hang, () =>
            {
                code = HeadlessProgram.Run(new GameOptions { AssetsDir = assets, DataDir = tmp.In("data"), Frames = 3 }, HostFixtures.Game, err);
                // the window's own reader: a font it takes draws a caption; one it refuses is bad input, said as the start says it
                try
                {
                    using var text = TextRaster.FromFile(path);
                    text.Render(new TextStyle("Hello 123", 48, 0xFFFFFFFF, 0x000000FF, 3, true, 0xFF5FA2FF), 1f, out _);
                    desktop = "drawn";
                }
                catch (AssetError e) { desktop = e.Message; }
            });
            Assert.True(ended, $"font, {m}: no end within {Hang.TotalSeconds} s");
            var message = err.ToString().TrimEnd();
            _out.WriteLine(FormattableString.Invariant($"fonts/{DesktopWindow.FontFile} | {m} | exit {code} | {watch.Elapsed.TotalMilliseconds:0} ms | {message} | desktop: {desktop}"));
            Assert.True(code is ExitCodes.Ok or ExitCodes.BadInput, $"font, {m}: exit {code}: {message}");
            Assert.DoesNotContain("   at ", message);
            if (code == ExitCodes.BadInput)
            {
                Assert.DoesNotContain("\n", message);
                Assert.Contains("fonts/" + DesktopWindow.FontFile + ": ", message, StringComparison.Ordinal);
                // what the start refuses, the window refuses too
                Assert.Contains("fonts/" + DesktopWindow.FontFile + ": ", desktop, StringComparison.Ordinal);
            }
        }
    }
}

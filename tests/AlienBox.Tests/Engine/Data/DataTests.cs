using AlienBox.Engine.Hosting;
using System.Numerics;
using System.Reflection;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine;

public enum ProbeMood { Calm, Happy, Excited }

[Flags]
public enum ProbeFlavour { None = 0, Sweet = 1, Sour = 2, Salty = 4 }

/// <summary>A component with a field of every kind the data files set; its creation hook records what it saw.</summary>
public sealed class DataProbe : Behaviour
{
    public int count;
    public float speed;
    public bool flag;
    public string label = "";
    public ProbeMood mood;
    public ProbeFlavour flavours;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public SceneObject? target;
    public Transform? anchor;
    public MeshRenderer? body;
    public Sprite? picture;
    public AudioClip? clip;
    public Material? named;
    public Material? inline;
    public Mesh? shape;
    public Prefab? spawn;
    public AnimationClip? dance;
    public SpriteCollection? pictures;
    public int[] numbers = Array.Empty<int>();
    public List<SceneObject> targets = new();
    public Sprite[] sprites = Array.Empty<Sprite>();
    public List<Vector3> points = new();
    public Collider[] bodies = Array.Empty<Collider>();
    public int? maybe;
    public string? nothing = "set in code";
    public Dictionary<string, int> table = new();
    public int Level { get; set; }

    public int Awakes;
    public SceneObject? TargetAtAwake;
    public bool EnabledAtAwake;

    protected internal override void OnCreated()
    {
        Awakes++;
        TargetAtAwake = target;
        EnabledAtAwake = Enabled;
    }
}

/// <summary>Two component classes of one name: a file that names it is ambiguous.</summary>
public static class TwinsA { public sealed class DataTwin : Behaviour { } }
public static class TwinsB { public sealed class DataTwin : Behaviour { } }

public partial class DataTests
{
    internal static readonly string FixtureAssets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data", "assets");
    internal static readonly Assembly[] Assemblies = { typeof(World).Assembly, typeof(DataTests).Assembly };

    /// <summary>A world with the fixture assets loaded.</summary>
    private static TestWorld Loaded()
    {
        var t = new TestWorld();
        t.World.Assets.LoadAll(FixtureAssets, Assemblies);
        return t;
    }

    private static SceneObject Find(World w, string name)
    {
        var list = new List<SceneObject>();
        w.Objects.FindAll(name, list);
        Assert.Single(list);
        return list[0];
    }

    [Fact]
    public void A_scene_with_children_references_and_every_field_kind_loads_with_the_right_values()
    {
        using var t = Loaded();
        var w = t.World;
        Assert.Equal(new[] { "Probe Room", "Second Room" }, w.Scenes.BuildList.Select(e => e.Name));
        w.Scenes.LoadNow(0);
        Assert.Equal("Probe Room", w.Scenes.ActiveScene.Name);

        var holder = Find(w, "Holder");
        var box = Find(w, "Box");
        var lid = Find(w, "Lid");
        var stand = Find(w, "Light Stand");
        Assert.Equal("MainCamera", Find(w, "Main Camera").Tag);
        Assert.Equal(45f, Find(w, "Main Camera").GetOrNull<Camera>()!.fieldOfView);
        Assert.Equal(Layers.UI, holder.Layer);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        Assert.Equal(90f, holder.Transform.LocalAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        Assert.Same(holder.Transform, box.Transform.Parent);
        Assert.Same(box.Transform, lid.Transform.Parent);
        Assert.False(box.IsShown);
        Assert.True(lid.IsShown);
        Assert.False(lid.IsShownInScene);
        Assert.Equal(LightType.Point, stand.GetOrNull<Light>()!.type);
        Assert.Equal(4f, stand.GetOrNull<Light>()!.range);
        Assert.Equal(new Vector3(1, 2, 3), box.GetOrNull<BoxCollider>()!.size);
        var glow = box.GetOrNull<MeshRenderer>()!.sharedMaterial;
        Assert.Equal(("Glow", "dot", true), (glow.Name, glow.texture, glow.unlit));

        var p = holder.GetOrNull<DataProbe>()!;
        Assert.Equal(-3, p.count);
        Assert.Equal(2.5f, p.speed);
        Assert.True(p.flag);
        Assert.Equal("hello: world", p.label);
        Assert.Equal(ProbeMood.Excited, p.mood);
        Assert.Equal(ProbeFlavour.Sweet | ProbeFlavour.Sour, p.flavours);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1.5f, -2, 3), p.v3);
        Assert.Equal(90f, MathUtil.ToEuler(p.turn).Z, 3);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Same(lid, p.target);
        Assert.Same(stand.Transform, p.anchor);
        Assert.Same(box.GetOrNull<MeshRenderer>(), p.body);
        Assert.Same(w.Assets.GetSprite("dot"), p.picture);
        Assert.Same(w.Assets.GetClip("beep"), p.clip);
        Assert.Equal(("Pink", w.Assets.GetMaterial("Pink")!.color), (p.named!.Name, p.named.color));
        Assert.NotSame(w.Assets.GetMaterial("Pink"), p.named); // its own copy: recolouring it leaves the asset alone
        Assert.Equal(new Color(0, 1, 0, 1), p.inline!.color);
        Assert.True(p.inline.unlit);
        Assert.Same(Primitives.Get(Shape.Torus), p.shape);
        Assert.Same(w.Scenes.GetPrefab("Critter"), p.spawn);
        Assert.Same(w.Assets.GetAnimation("Wiggle"), p.dance);
        Assert.Same(w.Assets.GetCollection("Dots"), p.pictures);
        Assert.Equal(new[] { 3, 1, 2 }, p.numbers);
        Assert.Equal(new[] { box, stand }, p.targets);
        Assert.Equal(new[] { "dot", "wide" }, p.sprites.Select(s => s.Name));
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, p.points);
        Assert.Same(box.GetOrNull<BoxCollider>(), Assert.Single(p.bodies));
        Assert.Equal(5, p.maybe);
        Assert.Equal(9, p.Level);
        Assert.Null(p.nothing);
        Assert.False(p.Enabled);

        // OnCreated ran once, after the whole tree and its references were in place, with the file's flags set
        Assert.Equal(1, p.Awakes);
        Assert.Same(lid, p.TargetAtAwake);
        Assert.False(p.EnabledAtAwake);
        Assert.DoesNotContain(t.Log, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Sprites_collections_materials_and_animations_come_from_their_files()
    {
        using var t = Loaded();
        var a = t.World.Assets;
        var dot = a.GetSprite("dot")!;
        Assert.Equal((64f, 32f, 50f), (dot.width, dot.height, dot.pixelsPerUnit)); // "64px", the folder's pixelsPerUnit
        Assert.Equal(new Vector2(0.5f, 0.5f), dot.pivot);
        Assert.EndsWith("dot.svg", dot.SourcePath);
        var wide = a.GetSprite("wide")!;
        Assert.Equal((150f, 50f, 150f), (wide.width, wide.height, wide.pixelsPerUnit)); // width and the viewBox's aspect
        Assert.Equal(new Vector2(0.5f, 0f), wide.pivot);
        Assert.Equal((96, 0), (wide.MaxPixels, dot.MaxPixels));
        var tall = a.GetSprite("tall")!;
        Assert.Equal((40f, 80f), (tall.width, tall.height)); // the viewBox alone
        Assert.Null(a.GetSprite("sprites"));

        var dots = a.GetCollection("Dots")!;
        Assert.Equal(1, dots.GetSpriteIdByName("wide"));
        Assert.Same(wide, dots.GetSprite(1));

        var glow = a.GetMaterial("Glow")!;
        Assert.Equal(new Color(1f, 0xC9 / 255f, 0x3C / 255f, 128 / 255f), glow.color);
        Assert.Equal("dot", glow.texture);
        Assert.True(glow.unlit);
        Assert.Equal(1f, a.GetAnimation("Wiggle")!.length);
        Assert.Equal(0.05f, a.GetClip("beep")!.length, 2);
        Assert.Null(a.GetMaterial("Nope"));
    }

    [Fact]
    public void Prefabs_instantiate_independently_each_time()
    {
        using var t = Loaded();
        var w = t.World;
        w.Scenes.LoadNow(1);
        var prefab = Prefabs.Load("Critter")!;
        var one = Component.Spawn(prefab);
        var two = Component.Spawn(prefab);
        Assert.NotSame(one, two);
        Assert.Equal(new Vector3(1, 2, 3), two.Transform.LocalPosition);

        var p1 = one.GetOrNull<DataProbe>()!;
        var p2 = two.GetOrNull<DataProbe>()!;
        Assert.Equal(1, p1.Awakes); // told at the end of its own instantiation
        Assert.Same(one.Transform.Find("Tail")!.Object, p1.target);
        Assert.Same(two.Transform.Find("Tail")!.Object, p2.target);
        Assert.NotSame(p1.numbers, p2.numbers);
        p1.numbers[0] = 99;
        Assert.Equal(1, p2.numbers[0]);
        var m1 = one.GetOrNull<MeshRenderer>()!.sharedMaterial;
        var m2 = two.GetOrNull<MeshRenderer>()!.sharedMaterial;
        Assert.NotSame(m1, m2); // an inline material belongs to its object
        m1.color = Color.red;
        Assert.Equal(new Color(0x8E / 255f, 0xF0 / 255f, 0xB8 / 255f, 1f), m2.color);

        // under a parent: local values kept, the parent's scene
        var nest = Component.Spawn(Prefabs.Load("Nest")!);
        var child = Component.Spawn(nest.GetOrNull<DataProbe>()!.spawn!, nest.Transform);
        Assert.Same(nest.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Same(w.Scenes.ActiveScene, child.scene);

        // a new load clears them all and builds the scene afresh
        w.Scenes.LoadNow(1);
        Assert.Single(w.Objects.All);
        Assert.Equal("Lonely", w.Objects.All[0].Name);
    }

    [Fact]
    public void Loading_a_scene_again_builds_fresh_objects()
    {
        using var t = Loaded();
        var w = t.World;
        w.Scenes.LoadNow(0);
        var first = Find(w, "Holder").GetOrNull<DataProbe>()!;
        first.numbers[0] = 42;
        w.Scenes.Load("Probe Room");
        t.Step();
        var again = Find(w, "Holder").GetOrNull<DataProbe>()!;
        Assert.NotSame(first, again);
        Assert.Equal(3, again.numbers[0]);
        Assert.Same(Find(w, "Lid"), again.target);
    }

    public static TheoryData<string, string, string, int, string> BrokenFiles => new()
    {
        // file, its text, the file the error names, line, part of the message
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: NoSuchThing\n", "Probe.yaml", 5, "unknown component type 'NoSuchThing'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataTwin\n", "Probe.yaml", 5, "ambiguous" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: Transform\n", "Probe.yaml", 5, "the transform is always there" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        count: 1\n        speeed: 2\n", "Probe.yaml", 7, "DataProbe has no field 'speeed' (did you mean 'speed'?)" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        target: A/Missing\n", "Probe.yaml", 6, "no object at path \"A/Missing\"" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        body: A\n", "Probe.yaml", 6, "\"A\" has no MeshRenderer component" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    children:\n      - name: B\n      - name: B\n    components:\n      - type: DataProbe\n        target: A/B\n", "Probe.yaml", 9, "ambiguous" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        picture: nope\n", "Probe.yaml", 6, "unknown sprite 'nope'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        clip: nope\n", "Probe.yaml", 6, "unknown sound clip 'nope'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        named: nope\n", "Probe.yaml", 6, "unknown material 'nope'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        dance: nope\n", "Probe.yaml", 6, "unknown animation 'nope'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        pictures: nope\n", "Probe.yaml", 6, "unknown sprite collection 'nope'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        spawn: nope\n", "Probe.yaml", 6, "unknown prefab 'nope'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        shape: Blob\n", "Probe.yaml", 6, "unknown mesh 'Blob'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        count: 1.5\n", "Probe.yaml", 6, "must be a whole number" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        speed: fast\n", "Probe.yaml", 6, "must be a number" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        flag: yes\n", "Probe.yaml", 6, "write true or false" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        v3: [1, 2]\n", "Probe.yaml", 6, "list of 3 numbers" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        tint: red\n", "Probe.yaml", 6, "must be a colour" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        mood: Grumpy\n", "Probe.yaml", 6, "'Grumpy' is not one of Calm, Happy, Excited" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        mood: 1\n", "Probe.yaml", 6, "is not one of" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        numbers: [1, x]\n", "Probe.yaml", 6, "numbers[1] must be a whole number" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        label: [a]\n", "Probe.yaml", 6, "must be a single value" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        table: x\n", "Probe.yaml", 6, "which a data file cannot set" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    colour: red\n", "Probe.yaml", 4, "unknown key 'colour' on an object" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    layer: Nowhere\n", "Probe.yaml", 4, "unknown layer 'Nowhere'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - tag: T\n", "Probe.yaml", 3, "an object needs a name" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    position: [1, 2\n", "Probe.yaml", 4, "never closed" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    name: B\n", "Probe.yaml", 4, "the key 'name' appears twice" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: DataProbe\n        tint: #FF0000\n", "Probe.yaml", 6, "write it in quotes" },
        { "scenes/Probe.yaml", "prefab: P\nobjects: []\n", "Probe.yaml", 1, "a scene file starts with 'scene: Name'" },
        { "prefabs/Critter.yaml", "prefab: Critter\nobjects:\n  - name: A\n  - name: B\n", "Critter.yaml", 3, "exactly one root object" },
        { "prefabs/Nest.yaml", "prefab: Critter\nobjects:\n  - name: A\n", "Nest.yaml", 1, "a second prefab named 'Critter'" },
        { "scenes/build.yaml", "scenes:\n  - { file: Probe.yaml }\n  - { file: Gone.yaml }\n", "build.yaml", 3, "no scene file 'Gone.yaml'" },
        { "scenes/build.yaml", "scenes:\n  - { name: X, file: Probe.yaml }\n  - { name: X, file: Second.yaml }\n", "build.yaml", 3, "listed twice" },
        { "sprites/dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\">\n  <circle r=\"4\">\n</svg>\n", "dot.svg", 3, "malformed SVG" },
        { "sprites/dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\">\n</svg>\n", "dot.svg", 1, "needs width and height or a viewBox" },
        { "sprites/dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"ten\" height=\"10\"/>\n", "dot.svg", 1, "width must be a positive number" },
        { "sprites/sprites.yaml", "sprites:\n  dot: { pixelsPerUnit: 10 }\n  ghost: { pixelsPerUnit: 10 }\n", "sprites.yaml", 3, "unknown sprite 'ghost'" },
        { "sprites/sprites.yaml", "sprites:\n  dot: { maxPixels: 0 }\n", "sprites.yaml", 2, "'maxPixels' must be above 0" },
        { "sprites/sprites.yaml", "sprites:\n  dot: { maxPixels: 12.5 }\n", "sprites.yaml", 2, "'maxPixels' must be a whole number" },
        { "materials.yaml", "Pink: { color: pink }\n", "materials.yaml", 1, "must be \"#RRGGBB\"" },
        { "materials.yaml", "Pink: { color: \"#FFFFFF\", texture: ghost }\n", "materials.yaml", 1, "unknown sprite 'ghost'" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_its_file_and_line(string relative, string text, string file, int line, string message)
    {
        var dir = CopyFixture();
        try
        {
            File.WriteAllText(Path.Combine(dir, relative), text);
            using var t = new TestWorld();
            var e = Assert.Throws<AssetError>(() => t.World.Assets.LoadAll(dir, Assemblies));
            Assert.Equal(file, Path.GetFileName(e.File));
            Assert.Equal(line, e.Line);
            Assert.Contains(message, e.Reason, StringComparison.Ordinal);
            Assert.StartsWith(e.File + ":" + line + ": ", e.Message, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_shipped_assets_load_and_the_first_scene_builds()
    {
        var assets = FindRepoAssets();
        using var t = new TestWorld();
        t.World.Assets.LoadAll(assets, new[] { typeof(World).Assembly, typeof(AlienBox.Game.GameAssembly).Assembly });
        Assert.NotEmpty(t.World.Scenes.BuildList);
        t.World.Scenes.LoadNow(0);
        t.Step(3);
        Assert.NotNull(Cameras.Main);
        Assert.DoesNotContain(t.Log, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sprites_made_at_start_up_are_those_the_data_names()
    {
        // dot: a scene field, a list, a collection and a material; wide: a list and a collection; tall: nothing
        using var t = Loaded();
        Assert.Equal(new[] { "dot", "tall", "wide" }, t.World.Assets.Sprites.Select(s => s.Name).Order());
        Assert.Equal(new[] { "dot", "wide" }, t.World.Assets.NamedSprites.Select(s => s.Name).Order());
    }

    [Fact]
    public void A_scenes_sprites_reach_through_its_prefabs_and_add_those_no_scene_file_reaches()
    {
        // Probe Room: dot (field, list, material), wide (list, collection), and through Critter tall;
        // Second Room: tall through Nest and Critter; Loose is named by no file, so its wide is any scene's
        var dir = CopyFixture();
        try
        {
            var critter = Path.Combine(dir, "prefabs", "Critter.yaml");
            File.WriteAllText(critter, File.ReadAllText(critter).Replace("material: { color: \"#8EF0B8\" }", "material: { color: \"#8EF0B8\", texture: tall }", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(dir, "scenes", "Second.yaml"), "scene: Second Room\nobjects:\n  - name: Lonely\n    components:\n      - type: DataProbe\n        spawn: Nest\n");
            File.WriteAllText(Path.Combine(dir, "prefabs", "Loose.yaml"), "prefab: Loose\nobjects:\n  - name: Loose\n    components:\n      - type: DataProbe\n        picture: wide\n");
            using var t = new TestWorld();
            t.World.Assets.LoadAll(dir, Assemblies);
            string[] Names(string scene) => t.World.Assets.SceneSprites(scene).Select(s => s.Name).Order().ToArray();
            Assert.Equal(new[] { "dot", "tall", "wide" }, Names("Probe Room"));
            Assert.Equal(new[] { "tall", "wide" }, Names("Second Room"));
            Assert.Equal(new[] { "wide" }, t.World.Assets.SharedSprites.Select(s => s.Name).ToArray());
            Assert.Empty(t.World.Assets.SceneSprites("No Such Room"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_caption_sprite_is_made_once_per_text_and_size()
    {
        using var t = new TestWorld();
        var a = t.World.Assets.GetTextSprite("Hello", 48f);
        Assert.Same(a, t.World.Assets.GetTextSprite("Hello", 48f));
        Assert.NotSame(a, t.World.Assets.GetTextSprite("Hello", 24f));
        Assert.Equal("Hello", a.Text);
        Assert.True(a.width > a.height && a.height > 0);
    }

    private static string CopyFixture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "alienbox-data-" + Guid.NewGuid().ToString("N"));
        return HostFixtures.CopyTree(FixtureAssets, dir);
    }

    /// <summary>The repository's assets folder, found from this source file's place (the tests run from the build output).</summary>
    internal static string FindRepoAssets([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(a, "scenes", "build.yaml"))) return a;
        }
        throw new InvalidOperationException("the repository's assets folder was not found above " + here);
    }
}

public partial class DataTests
{
    /// <summary>The YAML reader of the data files.</summary>
    public class Yaml
    {
        private static string Dump(YNode? n) => n switch
        {
            null => "(none)",
            YMap m => "{" + string.Join(", ", m.Entries.Select(e => e.Key.Value + ": " + Dump(e.Value))) + "}",
            YList l => "[" + string.Join(", ", l.Items.Select(Dump)) + "]",
            YScalar { Quoted: true } s => "\"" + s.Value.Replace("\n", "\\n", StringComparison.Ordinal) + "\"",
            YScalar s => s.Value.Length == 0 ? "~" : s.Value,
            _ => "?",
        };

        public static TheoryData<string, string> Readable => new()
        {
            { "a: 1\nb: two words\n", "{a: 1, b: two words}" },
            { "# head\n\na: 1   # tail\n\n   # indented comment\nb:\n", "{a: 1, b: ~}" },
            { "list:\n  - 1\n  - -2.5\n  -\n  - [x, y]\n", "{list: [1, -2.5, ~, [x, y]]}" },
            { "list:\n- a\n- b\nnext: 1\n", "{list: [a, b], next: 1}" },
            { "objs:\n  - name: A\n    kids:\n      - name: B\n  - name: C\n", "{objs: [{name: A, kids: [{name: B}]}, {name: C}]}" },
            { "m: { a: 1, b: [1, 2], c: { d: \"#FF00FF\" }, e: }\n", "{m: {a: 1, b: [1, 2], c: {d: \"#FF00FF\"}, e: ~}}" },
            { "m: [\n    1,   # one\n    2,\n  ]\n", "{m: [1, 2]}" },
            { "s: 'it''s'\nd: \"tab\\tq\\\" \\u00e9\"\ne: \"\"\n", "{s: \"it's\", d: \"tab\tq\" é\", e: \"\"}" },
            { "url: https://example.org/a#b\nc: a:b\n", "{url: https://example.org/a#b, c: a:b}" },
            { "\"quoted key\": 1\nMain Camera: 2\n", "{quoted key: 1, Main Camera: 2}" },
            { "t: |\n  one\n   two\n\n  three\nn: 1\n", "{t: \"one\\n two\\n\\nthree\\n\", n: 1}" },
            { "t: >-\n  one\n  two\n\n  three\n", "{t: \"one two\\nthree\"}" },
            { "---\na: 1\n", "{a: 1}" },
            { "a:\n  b:\n    c: 1\n  d: 2\ne: 3\n", "{a: {b: {c: 1}, d: 2}, e: 3}" },
            { "- a\n- - b\n  - c\n", "[a, [b, c]]" },
            // anchors and aliases: after a key, after a '-', inside [ ] and { }, over a block below the anchor
            { "tune: &t\n  - C4 E4\n  - G4\nbass: { notes: *t }\n", "{tune: [C4 E4, G4], bass: {notes: [C4 E4, G4]}}" },
            { "- &m { k: 1 }\n- *m\n- [&s 'q', *s, &e , *e]\n- &p plain # note\n- *p\n", "[{k: 1}, {k: 1}, [\"q\", \"q\", ~, ~], plain, plain]" },
            { "a: &v |\n  text\nb: *v\nc: &n\nd: *n\ne: &x 1\ne2: &x 2\nf: *x\n", "{a: \"text\\n\", b: \"text\\n\", c: ~, d: ~, e: 1, e2: 2, f: 2}" },
        };

        [Theory]
        [MemberData(nameof(Readable))]
        public void The_data_files_YAML_reads_as_written(string text, string expected) =>
            Assert.Equal(expected, Dump(MiniYaml.Parse("f.yaml", text)));

        public static TheoryData<string, int, string> Unreadable => new()
        {
            { "a: 1\na: 2\n", 2, "the key 'a' appears twice" },
            { "a: { b: 1, b: 2 }\n", 1, "appears twice" },
            { "a: 1\n  b: 2\n", 2, "indented more" },
            { "a:\n\t- 1\n", 2, "tabs" },
            { "a: [1, 2\nb: 3\n", 2, "must stay indented" },
            { "a: [1, 2\n", 1, "never closed" },
            { "a: \"open\nb: 1\n", 1, "closing \" is missing" },
            { "a: 1\nb: *x\nc: &x 2\n", 2, "the alias '*x' names no anchor '&x' above it" },
            { "- &x k: 1\n", 1, "an anchor names a value, not a key" },
            { "a: { &x k: 1 }\n", 1, "name values, not keys" },
            { "a:\n  &x 1\n", 2, "comes right after a key's ':' or a list's '-'" },
            { "a: & 1\n", 1, "needs a name" },
            { "a: !tag 1\n", 1, "tags" },
            { "a: b: c\n", 1, "a mapping cannot start on its key's line" },
            { "a: hello: world\n", 1, "a mapping cannot start" },
            { "a: 1\n---\nb: 2\n", 2, "one document" },
            { "list:\n  - a\n  b: 1\n", 3, "indented more" },
            { "a: 1\n- b\n", 2, "a list item where a key was expected" },
            { "a: [x: 1]\n", 1, "must be written in { }" },
            { "a: \"x\" y\n", 1, "unexpected text after the value" },
            { "a: \"\\q\"\n", 1, "unknown escape" },
            { "  a: 1\n", 1, "left edge" },
            // the likeliest slips: a bare colour in [ ] or { } (a comment to YAML), a plain text wrapped over lines, a merge key
            { "m: { color: #FFF }\n", 1, "write colours in quotes" },
            { "m: {\n    a: 1,\n    color: #FFCC00AA\n  }\n", 3, "write colours in quotes" },
            { "m: { a: 1, color:\n    #ffcc00 }\n", 2, "write colours in quotes" },
            { "m: [ \"#000\", #FFF ]\n", 1, "write colours in quotes" },
            { "text: a sentence that is\n  wrapped on the next line\n", 2, "in quotes on one line, or as a block text after | or >" },
            { "- one item that\n  goes on\n", 2, "in quotes on one line, or as a block text after | or >" },
            { "a: [one item\n    goes on, two]\n", 2, "in quotes on one line, or as a block text after | or >" },
            { "m: { a: 1\n    b: 2 }\n", 2, "',' or '}' expected" },
            { "base: &b { x: 1 }\nm:\n  <<: *b\n  y: 2\n", 3, "merge keys (<<) are not read" },
            { "m: { <<: *b }\n", 1, "merge keys (<<) are not read" },
            // bounds no real file comes near: 64 levels (the root's mapping counts), a million values
            { "a: " + Deep(64) + "\n", 1, "nested too deep" },
            { "a: " + Deep(25_000) + "\n", 1, "nested too deep" },
            { "a:\n" + string.Concat(Enumerable.Range(1, 70).Select(i => new string(' ', i) + "k:\n")) + "end: 1\n", 65, "nested too deep" },
            { "a: &deep " + Deep(40) + "\nb: " + Deep(30, "*deep") + "\n", 2, "nested too deep" },
            { "a:\n  - &deep " + Deep(40) + "\n  - - - - - - - - - - - - - - - - - - - - - - - - - *deep\n", 3, "nested too deep" },
            { "x: 1" + DataMutationBomb, 7, "too many values (more than 1,000,000, aliases counting what they repeat)" },
        };

        // lists inside one another, around a value
        private static string Deep(int levels, string inside = "") => new string('[', levels) + inside + new string(']', levels);

        private static readonly string DataMutationBomb = AlienBox.Tests.Game.DataMutationTests.AliasBomb();

        [Fact]
        public void Nesting_and_aliases_within_the_bounds_read_as_written()
        {
            // the root's mapping and 63 lists: 64 levels
            var root = (YMap)MiniYaml.Parse("f.yaml", "a: " + Deep(63) + "\n")!;
            var n = root["a"];
            for (int i = 0; i < 62; i++) n = ((YList)n!).Items[0];
            Assert.Empty(((YList)n!).Items);
            // an alias repeating a large value a few times is fine: only the bound counts
            var twice = (YMap)MiniYaml.Parse("f.yaml", "a: &big [" + string.Join(", ", Enumerable.Range(0, 1000)) + "]\nb: [*big, *big, *big]\n")!;
            Assert.Same(twice["a"], ((YList)twice["b"]!).Items[2]);
        }

        [Theory]
        [MemberData(nameof(Unreadable))]
        public void Broken_YAML_names_its_line(string text, int line, string message)
        {
            var e = Assert.Throws<AssetError>(() => MiniYaml.Parse("f.yaml", text));
            Assert.Equal("f.yaml", e.File);
            Assert.Equal(line, e.Line);
            Assert.Contains(message, e.Reason, StringComparison.Ordinal);
        }

        [Fact]
        public void Nodes_carry_their_lines()
        {
            var root = (YMap)MiniYaml.Parse("f.yaml", "a:\n  - x\n  - { k: [1,\n      2] }\nb: |\n  t\n")!;
            var list = (YList)root["a"]!;
            Assert.Equal(2, list.Line);
            Assert.Equal(3, list.Items[1].Line);
            var inner = (YList)((YMap)list.Items[1])["k"]!;
            Assert.Equal(4, inner.Items[1].Line);
            Assert.Equal(5, root["b"]!.Line);
        }

        [Fact]
        public void An_alias_is_the_anchored_node_itself_with_the_anchors_lines()
        {
            var root = (YMap)MiniYaml.Parse("f.yaml", "a: &t\n  - x\n  - y\nb: *t\nc: |\n  l\n")!;
            Assert.Same(root["a"], root["b"]);
            Assert.Equal(2, root["b"]!.Line);
            Assert.True(((YScalar)root["c"]!).Literal);
            Assert.False(((YScalar)((YList)root["a"]!).Items[0]).Literal);
        }
    }
}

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
            var dir = Directory.CreateTempSubdirectory("alienbox-config");
            try
            {
                File.WriteAllText(Path.Combine(dir.FullName, GameConfig.FileName), text);
                Directory.CreateDirectory(Path.Combine(dir.FullName, "pages"));
                File.WriteAllText(Path.Combine(dir.FullName, "pages", "privacy.html"), "<p>privacy</p>");
                File.WriteAllText(Path.Combine(dir.FullName, "a"), "<p>a</p>");
                alsoThere?.Invoke(dir.FullName);
                return GameConfig.Load(dir.FullName);
            }
            finally { dir.Delete(true); }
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
            var elsewhere = Directory.CreateTempSubdirectory("alienbox-elsewhere");
            try
            {
                File.WriteAllText(Path.Combine(elsewhere.FullName, "secret.txt"), "not the game's");
                var e = Assert.Throws<AssetError>(() => Load("privacyPolicy: a\nterms: linked/secret.txt\n",
                    dir => Directory.CreateSymbolicLink(Path.Combine(dir, "linked"), elsewhere.FullName)));
                Assert.Equal(2, e.Line);
                Assert.Contains("leads outside the assets folder", e.Reason, StringComparison.Ordinal);
            }
            finally { elsewhere.Delete(true); }
        }
    }
}

public partial class DataTests
{
    /// <summary>A sprite draws only what it holds, and no picture is made to exhaust the reader or the rasteriser.</summary>
    public class SpriteChecks
    {
        private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"48\" height=\"48\">";

        // a PNG header of the given size, base64, as an embedded picture starts
        private static string Png(uint w, uint h)
        {
            var b = new byte[33];
            new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), w);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), h);
            return "data:image/png;base64," + Convert.ToBase64String(b);
        }

        public static TheoryData<string, int, string> Refused => new()
        {
            { Open + "\n<image href=\"../../../../etc/hostname\" width=\"9\" height=\"9\"/></svg>", 2, "the picture refers outside the assets folder (href=\"../../../../etc/hostname\")" },
            { Open + "\n<image xlink:href=\"/etc/hostname\"/></svg>", 2, "the picture refers outside the assets folder (xlink:href=\"/etc/hostname\")" },
            { Open + "\n<image href=\"file:///etc/hostname\"/></svg>", 2, "refers outside the assets folder" },
            { Open + "\n<image href=\"https://example.org/a.png\"/></svg>", 2, "refers outside the assets folder" },
            { Open + "\n<use href=\"other.svg#part\"/></svg>", 2, "refers to another file (href=\"other.svg#part\"): a sprite draws only what it holds" },
            { Open + "\n<rect width=\"9\" height=\"9\" fill=\"url(/tmp/p.svg#g)\"/></svg>", 2, "refers outside the assets folder (url(/tmp/p.svg#g))" },
            { Open + "\n<style>@import url(\"/tmp/a.css\");</style></svg>", 2, "@imports" },
            { Open + "\n<style>rect { fill: url(/tmp/p.svg#g) }</style></svg>", 2, "refers outside the assets folder" },
            { "<?xml-stylesheet href=\"/tmp/a.css\"?>\n" + Open + "</svg>", 1, "an xml-stylesheet" },
            { "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n" + Open + "<text>&x;</text></svg>", 1, "no DOCTYPE" },
            { Open + "\n<image href=\"data:image/svg+xml;base64,PHN2Zz48L3N2Zz4=\"/></svg>", 2, "an embedded picture is a base64 PNG" },
            { Open + "\n<image href=\"" + Png(100_000, 100_000) + "\"/></svg>", 2, "an embedded picture of 100000 x 100000 pixels" },
            { Open + "\n<image href=\"data:image/png;base64,bm90IGEgcGljdHVyZSBhdCBhbGwsIG5vIG5vIG5v\"/></svg>", 2, "is not a PNG" },
            { Open + "\n<g id=\"a\">\n<use href=\"#a\"/></g></svg>", 3, "a <use> of \"#a\", a part it is inside of" },
            { Open + "<defs><rect id=\"r0\" width=\"1\" height=\"1\"/>" + string.Concat(Enumerable.Range(1, 6).Select(i => $"<g id=\"r{i}\">" + string.Concat(Enumerable.Repeat($"<use href=\"#r{i - 1}\"/>", 10)) + "</g>")) + "</defs><use href=\"#r6\"/></svg>", 1, "repeat more than 100,000 elements" },
            { Open + "\n" + string.Concat(Enumerable.Repeat("<g>", 64)) + string.Concat(Enumerable.Repeat("</g>", 64)) + "</svg>", 2, "nested too deep" },
            { Open + "\n" + string.Concat(Enumerable.Repeat("<rect/>", 20_001)) + "</svg>", 2, "too many elements (more than 20,000)" },
            { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100000\" height=\"10\"></svg>", 1, "at most 16384 on a side" },
        };

        [Theory]
        [MemberData(nameof(Refused))]
        public void A_picture_that_reaches_out_or_would_exhaust_the_drawing_is_refused_at_its_line(string svg, int line, string message)
        {
            var e = Assert.Throws<AssetError>(() => SvgSize.Read("/nonexistent/assets/sprites/s.svg", new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svg)), "/nonexistent/assets"));
            Assert.Equal(line, e.Line);
            Assert.Contains(message, e.Reason, StringComparison.Ordinal);
        }

        [Fact]
        public void What_a_picture_holds_itself_is_drawn()
        {
            // parts of the same picture, a small embedded PNG, and 63 levels below the root
            var svg = Open + "<defs><linearGradient id=\"g\"/><rect id=\"r\" width=\"1\" height=\"1\"/></defs>"
                + "<rect width=\"9\" height=\"9\" fill=\"url(#g)\" style=\"stroke: url('#g')\"/><use xlink:href=\"#r\"/><use href=\"#r\"/>"
                + "<image href=\"" + Png(64, 64) + "\"/>"
                + string.Concat(Enumerable.Repeat("<g>", 63)) + string.Concat(Enumerable.Repeat("</g>", 63)) + "</svg>";
            Assert.Equal(new System.Numerics.Vector2(48, 48), SvgSize.Read("s.svg", new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svg)), null));
        }
    }

    /// <summary>A font's frame is checked before anything draws with it.</summary>
    public class FontChecks
    {
        private static byte[] Real() => File.ReadAllBytes(Path.Combine(HostFixtures.RepoAssetsDir, "fonts", "Quicksand-Bold.ttf"));

        public static TheoryData<string, string> Broken()
        {
            var d = new TheoryData<string, string>
            {
                { "empty", "too short" },
                { "cut after its header", "its table directory runs past the end of the file" },
                { "cut in half", "runs past the end of the file" },
                { "no tables", "0 tables" },
                { "a picture", "no TrueType or OpenType header" },
                { "its head damaged", "its 'head' table is damaged" },
                { "no letter map", "no 'cmap' table" },
                { "a collection pointing nowhere", "lies past the end of the file" },
            };
            return d;
        }

        private static byte[] Make(string what)
        {
            var f = Real();
            int Table(string tag)
            {
                for (int i = 0; i < (f[4] << 8 | f[5]); i++)
                    if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
                throw new InvalidOperationException(tag);
            }
            switch (what)
            {
                case "empty": return [];
                case "cut after its header": return f[..12];
                case "cut in half": return f[..(f.Length / 2)];
                case "no tables": f[4] = 0; f[5] = 0; return f;
                case "a picture": return "<svg xmlns=\"http://www.w3.org/2000/svg\"/>"u8.ToArray();
                case "its head damaged":
                {
                    int rec = Table("head");
                    int at = f[rec + 8] << 24 | f[rec + 9] << 16 | f[rec + 10] << 8 | f[rec + 11];
                    f[at + 12] ^= 0x55;
                    return f;
                }
                case "no letter map": f[Table("cmap")] = (byte)'x'; return f;
                default: return [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0xFF, .. f];
            }
        }

        [Theory]
        [MemberData(nameof(Broken))]
        public void A_broken_font_is_not_a_font_this_game_can_read(string what, string why)
        {
            Assert.Null(FontCheck.Problem(Real()));
            Assert.Contains(why, FontCheck.Problem(Make(what)) ?? "(taken)", StringComparison.Ordinal);
        }
    }
}

/*
 * Tests the path from asset files on disk to live scene objects. Loaded reads the fixture folder
 * into a new TestWorld; tests then load scenes or spawn prefabs and compare the results with what
 * the files say. DataProbe and RowProbe are components made to be filled from those files, so
 * their field names and defaults are part of the fixtures. Tests of altered or broken data copy
 * the fixture tree first, overwrite or add files in the copy and call LoadAll on it, leaving the
 * shared fixtures as they were. Assets must be loaded before any scene or prefab is asked for.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using System.Reflection;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Data;

/// <summary>
/// Files give these by name: a bare number such as 1 is refused, and the error lists the names in
/// this order, so renaming or reordering them changes an expected message.
/// </summary>
public enum ProbeMood { Calm, Happy, Excited }

/// <summary>
/// Powers of two let values combine: the fixture's Sweet and Sour load as 1 | 2 = 3.
/// </summary>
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
    /// <summary>
    /// Set because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    /// <summary>
    /// Given in a file as an object path such as A/B. It is found once the tree exists, and a
    /// missing or ambiguous path is a load error.
    /// </summary>
    public SceneObject? target;
    public Transform? anchor;
    /// <summary>
    /// The file names an object here too, and the loader takes that object's MeshRenderer; an
    /// object without one is an error.
    /// </summary>
    public MeshRenderer? body;
    public Sprite? picture;
    public AudioClip? clip;
    /// <summary>
    /// Filled by a material's name with a copy of that asset, whereas the inline field below is
    /// written out in the file itself.
    /// </summary>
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
    /// <summary>
    /// Starts non-null so that a null from the file can be told from a field the loader never
    /// touched.
    /// </summary>
    public string? nothing = "set in code";
    /// <summary>
    /// A type the data files cannot set; a row of BrokenFiles relies on its being refused.
    /// </summary>
    public Dictionary<string, int> table = new();
    /// <summary>
    /// A property among the fields, showing that the loader sets those as well.
    /// </summary>
    public int Level { get; set; }

    /// <summary>
    /// Counts calls rather than noting one, so a creation hook run twice is caught.
    /// </summary>
    public int Awakes;
    public SceneObject? TargetAtAwake;
    public bool EnabledAtAwake;

    /// <summary>
    /// Copies the state as it is at this moment. Reading target and Enabled later in the test could
    /// not show whether they were set before the hook ran or after.
    /// </summary>
    protected internal override void OnCreated()
    {
        Awakes++;
        TargetAtAwake = target;
        EnabledAtAwake = Enabled;
    }
}

/// <summary>A row of <see cref="RowProbe"/>: a needed object name and number, and a field that may be left out.</summary>
public sealed class ProbeRow
{
    /// <summary>
    /// Stays a plain string, but the loader checks that an object of this name exists in the same
    /// file, so a misspelt name fails at load instead of in play.
    /// </summary>
    [Needed, ObjectName] public string target = "";
    [Needed] public float speed;
    /// <summary>
    /// The 7 survives when a row leaves the field out, which the test of loaded rows relies on.
    /// </summary>
    public int extra = 7;
}

/// <summary>A component whose file must give exactly two rows.</summary>
public sealed class RowProbe : Behaviour
{
    /// <summary>
    /// Two separate demands: leaving the list out is one error, and any count but two is another.
    /// </summary>
    [Needed, Entries(2)] public List<ProbeRow> rows = new();
}

/// <summary>Two component classes of one name: a file that names it is ambiguous.</summary>
public static class TwinsA { public sealed class DataTwin : Behaviour { } }
/// <summary>
/// The nesting class differs but the simple name is the same, so type: DataTwin matches two classes
/// and the loader must refuse to choose.
/// </summary>
public static class TwinsB { public sealed class DataTwin : Behaviour { } }

public partial class DataTests
{
    /// <summary>
    /// Points into the build output, so the fixture files have to be copied there with the tests.
    /// </summary>
    internal static readonly string FixtureAssets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data", "assets");
    /// <summary>
    /// Where component names in the files are looked up. The test assembly has to be among them, or
    /// DataProbe and RowProbe would be unknown types.
    /// </summary>
    internal static readonly Assembly[] Assemblies = { typeof(World).Assembly, typeof(DataTests).Assembly };

    /// <summary>A world with the fixture assets loaded.</summary>
    private static TestWorld Loaded()
    {
        var t = new TestWorld();
        t.World.Assets.LoadAll(FixtureAssets, Assemblies);
        return t;
    }

    /// <summary>
    /// Fails unless exactly one object has the name, so a test cannot silently check the wrong
    /// twin. Hidden objects are found as well: Lid is fetched this way while its parent is not
    /// shown.
    /// </summary>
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
        // The order matters as well as the names: LoadNow takes an index into this list, so 0 is
        // Probe Room and 1 is Second Room throughout these tests.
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
        // Compared to three decimals, since the angle is worked out from a stored rotation and may
        // not come back as exactly 90.
        Assert.Equal(90f, holder.Transform.LocalAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        Assert.Same(holder.Transform, box.Transform.Parent);
        Assert.Same(box.Transform, lid.Transform.Parent);
        Assert.False(box.IsShown);
        Assert.True(lid.IsShown);
        // Lid's own flag is on, but Box above it is off. IsShown gives an object's own flag, while
        // IsShownInScene takes its parents into account.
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
        // The text holds a colon and a space, which a plain YAML value may not, so the fixture has
        // to quote it.
        Assert.Equal("hello: world", p.label);
        Assert.Equal(ProbeMood.Excited, p.mood);
        Assert.Equal(ProbeFlavour.Sweet | ProbeFlavour.Sour, p.flavours);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1.5f, -2, 3), p.v3);
        Assert.Equal(90f, MathUtil.ToEuler(p.turn).Z, 3);
        // The alpha is the byte 128 of 255, about 0.502; writing 0.5 here would not match.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Same(lid, p.target);
        Assert.Same(stand.Transform, p.anchor);
        Assert.Same(box.GetOrNull<MeshRenderer>(), p.body);
        // Sprites and clips are shared, so the field holds the very object the asset lookup
        // returns, unlike the named material below.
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
        // List order follows the file, and each entry is the live object rather than a copy.
        Assert.Equal(new[] { box, stand }, p.targets);
        Assert.Equal(new[] { "dot", "wide" }, p.sprites.Select(s => s.Name));
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) }, p.points);
        // The field is declared as Collider, and the loader accepts the BoxCollider as a kind of
        // it.
        Assert.Same(box.GetOrNull<BoxCollider>(), Assert.Single(p.bodies));
        Assert.Equal(5, p.maybe);
        Assert.Equal(9, p.Level);
        Assert.Null(p.nothing);
        Assert.False(p.Enabled);

        // OnCreated ran once, after the whole tree and its references were in place, with the file's flags set
        Assert.Equal(1, p.Awakes);
        // Lid must already have been linked when the hook ran, so references are resolved before
        // any hook that might use them.
        Assert.Same(lid, p.TargetAtAwake);
        Assert.False(p.EnabledAtAwake);
        // A failure that is logged instead of thrown would slip past the checks above, so the log
        // is searched too.
        Assert.DoesNotContain(t.Log, l => l.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers the ways a sprite gets its size: from the SVG's width and height, from the width with
    /// the viewBox's proportions, or from the viewBox alone.
    /// </summary>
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
        // A file cannot give 0, since maxPixels must be above it, so dot's 0 means that none was
        // set.
        Assert.Equal((96, 0), (wide.MaxPixels, dot.MaxPixels));
        var tall = a.GetSprite("tall")!;
        Assert.Equal((40f, 80f), (tall.width, tall.height)); // the viewBox alone
        // The settings file sprites.yaml lies in the same folder and must not turn into a sprite
        // of its own.
        Assert.Null(a.GetSprite("sprites"));

        var dots = a.GetCollection("Dots")!;
        // A sprite's id is its place in the collection counted from 0, so wide, listed second, is
        // 1.
        Assert.Equal(1, dots.GetSpriteIdByName("wide"));
        Assert.Same(wide, dots.GetSprite(1));

        var glow = a.GetMaterial("Glow")!;
        // The colour's bytes FF, C9, 3C and 80 are each divided by 255; the last is the alpha,
        // 128.
        Assert.Equal(new Color(1f, 0xC9 / 255f, 0x3C / 255f, 128 / 255f), glow.color);
        Assert.Equal("dot", glow.texture);
        Assert.True(glow.unlit);
        Assert.Equal(1f, a.GetAnimation("Wiggle")!.length);
        Assert.Equal(0.05f, a.GetClip("beep")!.length, 2);
        // Asking for an unknown name gives null here, while a file naming an unknown material
        // fails to load.
        Assert.Null(a.GetMaterial("Nope"));
    }

    /// <summary>
    /// Spawns one prefab twice, then changes the first copy and checks that the second keeps its
    /// values. Anything the two still shared would show up as a changed number or colour.
    /// </summary>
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
        // A path inside a prefab leads to the Tail of the same copy. Resolving it just once for
        // the prefab would tie both copies to one object.
        Assert.Same(one.Transform.Find("Tail")!.Object, p1.target);
        Assert.Same(two.Transform.Find("Tail")!.Object, p2.target);
        Assert.NotSame(p1.numbers, p2.numbers);
        // Writing through one copy shows real separation: with a shared array the next line would
        // read 99 instead of 1.
        p1.numbers[0] = 99;
        Assert.Equal(1, p2.numbers[0]);
        var m1 = one.GetOrNull<MeshRenderer>()!.sharedMaterial;
        var m2 = two.GetOrNull<MeshRenderer>()!.sharedMaterial;
        Assert.NotSame(m1, m2); // an inline material belongs to its object
        m1.color = Color.red;
        // The colour is still the file's 8E F0 B8 with full alpha, although the first copy has
        // just been painted red.
        Assert.Equal(new Color(0x8E / 255f, 0xF0 / 255f, 0xB8 / 255f, 1f), m2.color);

        // under a parent: local values kept, the parent's scene
        var nest = Component.Spawn(Prefabs.Load("Nest")!);
        // The prefab to spawn comes from a field of another prefab's component, so references
        // between prefabs are tested as well.
        var child = Component.Spawn(nest.GetOrNull<DataProbe>()!.spawn!, nest.Transform);
        Assert.Same(nest.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Same(w.Scenes.ActiveScene, child.scene);

        // a new load clears them all and builds the scene afresh
        w.Scenes.LoadNow(1);
        // The four objects spawned above are gone with their children, leaving just the one the
        // scene file declares.
        Assert.Single(w.Objects.All);
        Assert.Equal("Lonely", w.Objects.All[0].Name);
    }

    /// <summary>
    /// Guards the stored scene data against changes made in play: a second load must start from
    /// what the file says.
    /// </summary>
    [Fact]
    public void Loading_a_scene_again_builds_fresh_objects()
    {
        using var t = Loaded();
        var w = t.World;
        w.Scenes.LoadNow(0);
        var first = Find(w, "Holder").GetOrNull<DataProbe>()!;
        // If the component shared its array with the stored data, the reloaded one would start
        // with 42 instead of 3.
        first.numbers[0] = 42;
        // Unlike LoadNow, this only asks for the scene; the change happens during the step that
        // follows, so the objects must not be looked up in between.
        w.Scenes.Load("Probe Room");
        t.Step();
        var again = Find(w, "Holder").GetOrNull<DataProbe>()!;
        Assert.NotSame(first, again);
        Assert.Equal(3, again.numbers[0]);
        // The reference has to lead to the new Lid, not to the one from the first load.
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
        // rows: a needed field or list left out names it at the line of the whole; a count and a name at their own line
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: RowProbe\n        rows:\n          - { target: A, speed: 1 }\n          - { target: A }\n", "Probe.yaml", 8, "RowProbe.rows[1]: ProbeRow needs 'speed'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: RowProbe\n", "Probe.yaml", 5, "RowProbe of \"A\" needs 'rows'" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: RowProbe\n        rows:\n          - { target: A, speed: 1 }\n", "Probe.yaml", 7, "RowProbe.rows holds 1 entry; it needs exactly 2" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: RowProbe\n        rows:\n          - { target: A, speed: 1 }\n          - { target: B, speed: 1 }\n", "Probe.yaml", 8, "RowProbe.rows[1].target: no object named \"B\" in this file" },
        { "scenes/Probe.yaml", "scene: P\nobjects:\n  - name: A\n    components:\n      - type: RowProbe\n        rows:\n          - { target: A, speed: 1 }\n          - { target: ~, speed: 1 }\n", "Probe.yaml", 8, "RowProbe.rows[1].target names no object" },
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

    /// <summary>
    /// Runs the real loader on a damaged copy of the fixtures. No scene is loaded, so these faults
    /// have to surface in LoadAll itself, before anything is built.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_its_file_and_line(string relative, string text, string file, int line, string message)
    {
        // Declared before the world and so disposed after it, which keeps the folder in place for
        // as long as the world may use it.
        using var copy = new TempFolder("data-copy");
        var dir = HostFixtures.CopyTree(FixtureAssets, copy.Path);
        // Overwrites the fixture's file of that name, or adds it if there is none; the folder it
        // goes into must already exist.
        File.WriteAllText(Path.Combine(dir, relative), text);
        using var t = new TestWorld();
        var e = Assert.Throws<AssetError>(() => t.World.Assets.LoadAll(dir, Assemblies));
        // Only the file name is compared, as the full path runs through a temporary folder that
        // the table cannot know.
        Assert.Equal(file, Path.GetFileName(e.File));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Reason, StringComparison.Ordinal);
        // The message has to open as path:line: so that the place can be read from the text alone.
        Assert.StartsWith(e.File + ":" + line + ": ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Rows_load_as_written_naming_objects_anywhere_in_their_file()
    {
        using var copy = new TempFolder("data-copy");
        var dir = HostFixtures.CopyTree(FixtureAssets, copy.Path);
        // the first row names a child declared after it, the second a root; an alias stands for a number
        File.WriteAllText(Path.Combine(dir, "scenes", "Second.yaml"),
            "scene: Second Room\nobjects:\n  - name: Rows\n    components:\n      - type: RowProbe\n        rows:\n"
            + "          - { target: Deep, speed: &fast 2.5 }\n          - { target: Top, speed: *fast, extra: 3 }\n"
            + "  - name: Top\n    children:\n      - name: Deep\n");
        using var t = new TestWorld();
        t.World.Assets.LoadAll(dir, Assemblies);
        // Second.yaml is entry 1 of the build list, so the rewritten file is loaded through the
        // unchanged list.
        t.World.Scenes.LoadNow(1);
        var rows = Find(t.World, "Rows").GetOrNull<RowProbe>()!.rows;
        // The first row leaves extra out and keeps the class's 7, while the second sets 3. Both
        // speeds are 2.5, one written and one through the alias.
        Assert.Equal(new[] { ("Deep", 2.5f, 7), ("Top", 2.5f, 3) }, rows.Select(r => (r.target, r.speed, r.extra)));
    }

    /// <summary>
    /// Tries the real game data instead of the fixtures, so a bad edit to a shipped file fails here
    /// with its file and line.
    /// </summary>
    [Fact]
    public void The_shipped_assets_load_and_the_first_scene_builds()
    {
        var assets = FindRepoAssets();
        using var t = new TestWorld();
        // The test assembly is left out on purpose: shipped files that name a test component such
        // as DataProbe must not load.
        t.World.Assets.LoadAll(assets, new[] { typeof(World).Assembly, typeof(AlienBox.Game.GameAssembly).Assembly });
        Assert.NotEmpty(t.World.Scenes.BuildList);
        t.World.Scenes.LoadNow(0);
        // A few steps let the components run, so failures that come after building reach the log
        // checked below.
        t.Step(3);
        Assert.NotNull(Cameras.Main);
        Assert.DoesNotContain(t.Log, l => l.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Separates the sprites that exist from those the data uses. Names are sorted before comparing
    /// because the order of the two collections is not what is tested.
    /// </summary>
    [Fact]
    public void The_sprites_made_at_start_up_are_those_the_data_names()
    {
        // dot: a scene field, a list, a collection and a material; wide: a list and a collection; tall: nothing
        using var t = Loaded();
        Assert.Equal(new[] { "dot", "tall", "wide" }, t.World.Assets.Sprites.Select(s => s.Name).Order());
        Assert.Equal(new[] { "dot", "wide" }, t.World.Assets.NamedSprites.Select(s => s.Name).Order());
    }

    /// <summary>
    /// Checks how sprites are assigned to scenes: references are followed through prefabs of any
    /// depth used here, and a prefab that no scene leads to adds its sprites to all known scenes.
    /// </summary>
    [Fact]
    public void A_scenes_sprites_reach_through_its_prefabs_and_add_those_no_scene_file_reaches()
    {
        // Probe Room: dot (field, list, material), wide (list, collection), and through Critter tall;
        // Second Room: tall through Nest and Critter; Loose is named by no file, so its wide is any scene's
        using var copy = new TempFolder("data-copy");
        var dir = HostFixtures.CopyTree(FixtureAssets, copy.Path);
        var critter = Path.Combine(dir, "prefabs", "Critter.yaml");
        // Replace returns the text unchanged when it finds no match, so this depends on the exact
        // wording and spacing in Critter.yaml. After an edit there, tall would be missing from the
        // scenes below with no hint of the cause.
        File.WriteAllText(critter, File.ReadAllText(critter).Replace("material: { color: \"#8EF0B8\" }", "material: { color: \"#8EF0B8\", texture: tall }", StringComparison.Ordinal));
        // Lonely names just Nest, and Nest names Critter, so tall is reached two prefabs away from
        // the scene.
        File.WriteAllText(Path.Combine(dir, "scenes", "Second.yaml"), "scene: Second Room\nobjects:\n  - name: Lonely\n    components:\n      - type: DataProbe\n        spawn: Nest\n");
        File.WriteAllText(Path.Combine(dir, "prefabs", "Loose.yaml"), "prefab: Loose\nobjects:\n  - name: Loose\n    components:\n      - type: DataProbe\n        picture: wide\n");
        using var t = new TestWorld();
        t.World.Assets.LoadAll(dir, Assemblies);
        string[] Names(string scene) => t.World.Assets.SceneSprites(scene).Select(s => s.Name).Order().ToArray();
        Assert.Equal(new[] { "dot", "tall", "wide" }, Names("Probe Room"));
        // The scene leads to tall by itself; wide is added because Loose might be spawned from
        // code in any scene.
        Assert.Equal(new[] { "tall", "wide" }, Names("Second Room"));
        // Holds what Loose brings in. It lists wide even though Probe Room also reaches that
        // sprite through its own fields.
        Assert.Equal(new[] { "wide" }, t.World.Assets.SharedSprites.Select(s => s.Name).ToArray());
        // An unknown scene name gives an empty result, without even the shared sprites and without
        // an error.
        Assert.Empty(t.World.Assets.SceneSprites("No Such Room"));
    }

    [Fact]
    public void A_caption_sprite_is_made_once_per_text_and_size()
    {
        using var t = new TestWorld();
        var a = t.World.Assets.GetTextSprite("Hello", 48f);
        Assert.Same(a, t.World.Assets.GetTextSprite("Hello", 48f));
        // The size is part of what identifies a caption, so the same words at 24 need a sprite of
        // their own.
        Assert.NotSame(a, t.World.Assets.GetTextSprite("Hello", 24f));
        Assert.Equal("Hello", a.Text);
        // Five letters on one line must come out wider than high, a rough check that the text was
        // measured without tying the test to a font's exact numbers.
        Assert.True(a.width > a.height && a.height > 0);
    }

    /// <summary>The repository's assets folder, found from this source file's place (the tests run from the build output).</summary>
    internal static string FindRepoAssets([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // The compiler fills in the path of the calling source file, so the search starts there
        // and climbs one folder at a time until the root has no parent. It needs the sources to be
        // still where they were compiled.
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            // A folder merely called assets is not enough; it must hold the scene list, or the
            // climb goes on.
            if (File.Exists(Path.Combine(a, "scenes", "build.yaml"))) return a;
        }
        // Fails with the starting path instead of returning null, so a run on a machine without
        // the sources explains itself.
        throw new InvalidOperationException("the repository's assets folder was not found above " + here);
    }
}

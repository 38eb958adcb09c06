using System.Numerics;
using System.Reflection;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// Sprites, sound clips, materials, animations, sprite collections and prefabs by name, read from the
/// assets folder at start, with the scene and prefab files parsed and checked at the same time, so
/// that a broken file stops the program before its first frame. Scenes are built when they load.
/// <code>
/// assets/sprites/*.svg                 sprites (name: the file name); sprites.yaml: pixelsPerUnit, pivot, maxPixels
/// assets/sprites/collections/*.yaml    sprite collections
/// assets/sounds/*.yaml                 sound recipes
/// assets/animations/*.yaml             animation clips
/// assets/materials.yaml                name: { color: "#RRGGBB", texture: sprite, unlit: true }
/// assets/prefabs/*.yaml                prefabs (`prefab: Name`)
/// assets/scenes/*.yaml                 scenes (`scene: Name`); build.yaml: the build list
/// assets/fonts/*.ttf                   fonts: checked here, drawn with by the desktop
/// </code>
/// The game's own data files are read last, by the readers its assembly names (<see cref="LoadsWithAssetsAttribute"/>).
/// </summary>
public sealed class AssetDb
{
    private readonly World _world;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namedSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteCollection> _collections = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, float, float), Sprite> _captions = new();
    private readonly Dictionary<string, SceneTemplate> _scenes = new(StringComparer.Ordinal);
    private ComponentTypes? _types;

    internal AssetDb(World world) => _world = world;

    /// <summary>The strings the scenes' texts name.</summary>
    internal Phrasebook Phrases => _world.Phrases;

    /// <summary>
    /// Objects that scene and prefab builds leave out, as "File.yaml:Path/From/Root" (the fault tests' way of
    /// taking an object out of its scene without another copy of the files); null builds everything.
    /// </summary>
    internal HashSet<string>? LeftOut { get; set; }

    /// <summary>The assets folder the last <see cref="LoadAll"/> read, or null.</summary>
    public string? AssetsDir { get; private set; }

    /// <summary>
    /// Reads every data file of the assets folder and fills the world's build list and prefabs.
    /// Component classes are found by name among <paramref name="componentAssemblies"/> (engine, game, tests).
    /// A broken file throws <see cref="AssetError"/>.
    /// </summary>
    public void LoadAll(string assetsDir, IEnumerable<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(assetsDir);
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        if (AssetsDir != null) throw new InvalidOperationException("a world reads its assets once");
        if (!Directory.Exists(assetsDir)) throw new AssetError(assetsDir, 0, "the assets folder does not exist");
        AssetsDir = Path.GetFullPath(assetsDir);
        UseAssemblies(componentAssemblies);

        // the sound recipes are the slowest files to read and need nothing else: read them beside the rest
        var soundFiles = new List<string>(Files(Path.Combine(assetsDir, "sounds"), ".yaml"));
        var sounds = new Task<AudioClip>[soundFiles.Count];
        for (int i = 0; i < sounds.Length; i++)
        {
            var f = soundFiles[i];
            sounds[i] = Task.Run(() => SoundRecipes.Load(f));
        }

        // the fonts are the desktop's, but a broken one is a broken data file on every run
        foreach (var ext in new[] { ".ttf", ".otf" })
            foreach (var f in Files(Path.Combine(assetsDir, "fonts"), ext)) FontCheck.Load(f);

        var spriteDir = Path.Combine(assetsDir, "sprites");
        foreach (var f in Files(spriteDir, ".svg"))
        {
            var size = SvgSize.Read(f, AssetsDir);
            AddSprite(new Sprite(Path.GetFileNameWithoutExtension(f), size.X, size.Y, 100f, null, Path.GetFullPath(f)));
        }
        // the window's icon is drawn from the assets as well: it passes the sprites' checks
        var icon = Path.Combine(assetsDir, "icon.svg");
        if (FileKinds.Of(icon, followLinks: false) != FileKind.Missing) SvgSize.Read(icon, AssetsDir);
        var spriteSettings = Path.Combine(spriteDir, "sprites.yaml");
        if (DataFile.Present(spriteSettings)) ApplySpriteSettings(spriteSettings);

        foreach (var f in Files(Path.Combine(assetsDir, "animations"), ".yaml"))
            Unique(_animations, AnimationClip.Load(f), c => c.Name, f, "animation");
        foreach (var f in Files(Path.Combine(spriteDir, "collections"), ".yaml"))
            Unique(_collections, SpriteCollection.Load(f, NameSprite), c => c.Name, f, "sprite collection");

        var materials = Path.Combine(assetsDir, "materials.yaml");
        if (DataFile.Present(materials)) LoadMaterials(materials, DataYaml.ReadText(materials, "materials"));

        // the words, before the scenes and cards that name them; the language is the stored choice, else the system's
        _world.Phrases.Load(Path.Combine(assetsDir, "strings"));
        if (!_world.Phrases.Use(_world.Settings.GetString(Phrasebook.SettingsKey, "")))
            _world.Phrases.Use(_world.Options.SystemLanguage);
        if (_world.Phrases.Loaded) _world.Log.Write("Language: " + _world.Phrases.Language);

        // the local advertising layer's own settings
        _world.Ads.LoadSettings(Path.Combine(assetsDir, "ads.yaml"), NameSprite, _world.Phrases);

        // the first broken recipe in file order is the one reported
        for (int i = 0; i < sounds.Length; i++)
        {
            AudioClip clip;
            try { clip = sounds[i].GetAwaiter().GetResult(); }
            catch (AssetError)
            {
                for (int k = i + 1; k < sounds.Length; k++) _ = sounds[k].Exception; // observed: no unobserved-task noise
                throw;
            }
            Unique(_clips, clip, c => c.Name, soundFiles[i], "sound clip");
        }

        LoadPrefabs(Files(Path.Combine(assetsDir, "prefabs"), ".yaml"));

        var sceneDir = Path.Combine(assetsDir, "scenes");
        var buildFile = Path.Combine(sceneDir, "build.yaml");
        var byFile = new Dictionary<string, SceneTemplate>(StringComparer.Ordinal);
        foreach (var f in Files(sceneDir, ".yaml"))
        {
            if (Path.GetFileName(f) == "build.yaml") continue;
            var t = ParseScene(f, DataYaml.ReadText(f, "scene"));
            byFile[Path.GetFileName(f)] = t;
            _scenes[t.Name] = t;
        }
        if (!DataFile.Present(buildFile)) throw new AssetError(buildFile, 0, "the build list file is missing");
        _world.Scenes.SetBuildList(ReadBuildList(buildFile, DataYaml.ReadText(buildFile, "build list"), byFile, _listed));

        // what the game's code names by text (scenes it loads, prefabs it spawns, children it reaches) is there
        var files = new List<SceneTemplate>(_scenes.Values);
        foreach (var h in _prefabHolders.Values) if (h[0] != null) files.Add(h[0]!);
        CodeNeeds.Check(files, _world.Scenes, name => _prefabHolders.TryGetValue(name, out var h) ? h[0] : null, buildFile);

        // the game's own data files (its config): read now, so that a broken one stops the start as well
        LoadsWithAssetsAttribute.RunAll(_world, componentAssemblies, AssetsDir);
    }

    private static IEnumerable<string> Files(string dir, string extension)
    {
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var list = new List<string>();
        foreach (var f in Directory.GetFiles(dir))
            if (string.Equals(Path.GetExtension(f), extension, StringComparison.OrdinalIgnoreCase)) list.Add(f);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static void Unique<T>(Dictionary<string, T> into, T asset, Func<T, string> name, string file, string what)
    {
        var n = name(asset);
        if (!into.TryAdd(n, asset)) throw new AssetError(file, 1, $"a second {what} named '{n}'");
    }

    // ---- getters

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
    public AudioClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;
    public Material? GetMaterial(string name) => _materials.TryGetValue(name, out var m) ? m : null;
    public AnimationClip? GetAnimation(string name) => _animations.TryGetValue(name, out var a) ? a : null;
    public SpriteCollection? GetCollection(string name) => _collections.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    /// <summary>
    /// The sprites the data files name (a scene, a prefab, a sprite collection or a material): the ones the
    /// game can show; the desktop rasterises each scene's (<see cref="SceneSprites"/>) as it loads. Any other is rasterised when first drawn.
    /// </summary>
    public IEnumerable<Sprite> NamedSprites
    {
        get
        {
            foreach (var s in _sprites.Values)
                if (_namedSprites.Contains(s.Name)) yield return s;
        }
    }

    /// <summary>
    /// The sprites a scene can show: those its file names (sprites, sprite collections, material textures)
    /// and those of the prefabs it names, and theirs in turn, together with <see cref="SharedSprites"/>.
    /// Empty for a scene that is not read from a file.
    /// </summary>
    public IReadOnlyCollection<Sprite> SceneSprites(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (_sceneSprites.TryGetValue(sceneName, out var set)) return set;
        set = new HashSet<Sprite>();
        if (_listed.TryGetValue(sceneName, out var t) || _scenes.TryGetValue(sceneName, out t))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            AddSprites(t, set, seen);
            set.UnionWith(SharedSprites);
        }
        _sceneSprites[sceneName] = set;
        return set;
    }

    private void AddSprites(SceneTemplate t, HashSet<Sprite> into, HashSet<string> seenPrefabs)
    {
        into.UnionWith(t.Sprites);
        foreach (var p in t.Prefabs)
            if (seenPrefabs.Add(p) && _prefabHolders.TryGetValue(p, out var h) && h[0] != null) AddSprites(h[0]!, into, seenPrefabs);
    }

    /// <summary>
    /// The named sprites that no scene file reaches: the ones the game's own settings name (the advertising
    /// layer's) and those of prefabs that only code loads by name. Any scene may show them.
    /// </summary>
    public IReadOnlyCollection<Sprite> SharedSprites
    {
        get
        {
            if (_sharedSprites != null) return _sharedSprites;
            var reached = new HashSet<Sprite>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var t in _scenes.Values) AddSprites(t, reached, seen);
            var shared = new HashSet<Sprite>();
            foreach (var s in NamedSprites) if (!reached.Contains(s)) shared.Add(s);
            // a prefab no file names is loaded by name from code, in whichever scene asks for it
            foreach (var (name, h) in _prefabHolders)
                if (!seen.Contains(name) && h[0] != null) AddSprites(h[0]!, shared, new HashSet<string>(StringComparer.Ordinal));
            return _sharedSprites = shared;
        }
    }

    /// <summary>The build list's scenes by the names they load under (a listed name may differ from the file's).</summary>
    private readonly Dictionary<string, SceneTemplate> _listed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<Sprite>> _sceneSprites = new(StringComparer.Ordinal);
    private HashSet<Sprite>? _sharedSprites;

    /// <summary>A sprite looked up by name while reading the data files: counted among <see cref="NamedSprites"/>.</summary>
    internal Sprite? NameSprite(string name)
    {
        var s = GetSprite(name);
        if (s != null) _namedSprites.Add(name);
        return s;
    }
    public IEnumerable<AudioClip> Clips => _clips.Values;
    public IEnumerable<Material> Materials => _materials.Values;
    public IEnumerable<AnimationClip> Animations => _animations.Values;
    public IEnumerable<SpriteCollection> Collections => _collections.Values;

    /// <summary>
    /// A caption as a sprite: the text drawn with the bundled font, its size measured by the desktop's font
    /// (or estimated headless). The same text and size give the same sprite.
    /// </summary>
    public Sprite GetTextSprite(string text, float fontSize = 48f, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_captions.TryGetValue((text, fontSize, pixelsPerUnit), out var s)) return s;
        var m = _world.Render.MeasureText;
        var size = m != null ? m(text, fontSize) : TextSprite.EstimateSize(text, fontSize);
        s = new Sprite(text, MathF.Max(1f, size.X), MathF.Max(1f, size.Y), pixelsPerUnit) { Text = text };
        _captions[(text, fontSize, pixelsPerUnit)] = s;
        return s;
    }

    // ---- additions in code (tests, tools)

    public void AddSprite(Sprite s) => _sprites[s.Name] = s;
    public void AddClip(AudioClip c) => _clips[c.Name] = c;
    public void AddMaterial(Material m) => _materials[m.Name] = m;
    public void AddAnimation(AnimationClip a) => _animations[a.Name] = a;
    public void AddCollection(SpriteCollection c) => _collections[c.Name] = c;

    /// <summary>The component classes files may name; set by <see cref="LoadAll"/>, or by tests that parse text.</summary>
    internal void UseAssemblies(IEnumerable<Assembly> assemblies) => _types = new ComponentTypes(assemblies);

    private ComponentTypes Types => _types ?? throw new InvalidOperationException("no component assemblies: call LoadAll first");

    // ---- sprites.yaml

    /// <summary>
    /// <code>
    /// pixelsPerUnit: 100             # optional, for every sprite
    /// sprites:                       # optional, per sprite
    ///   star: { pixelsPerUnit: 200, pivot: [0.5, 0] }
    ///   glow: { maxPixels: 512 }     # never drawn sharper than 512 px on its longest side
    /// </code>
    /// </summary>
    internal void ApplySpriteSettings(string file) => ApplySpriteSettings(file, DataYaml.ReadText(file, "sprite settings"));

    internal void ApplySpriteSettings(string file, string text)
    {
        var root = DataYaml.ParseRoot(file, text, "sprite settings");
        float? ppuAll = null;
        YMap? per = null;
        foreach (var (k, v) in root.Entries)
        {
            var key = DataYaml.Key(file, k);
            switch (key)
            {
                case "pixelsPerUnit": ppuAll = Positive(file, v, "'pixelsPerUnit'"); break;
                case "sprites": per = DataYaml.Mapping(file, v, "'sprites'"); break;
                default: throw new AssetError(file, DataYaml.Line(k), $"unknown key '{key}' (the sprite settings have 'pixelsPerUnit' and 'sprites')");
            }
        }
        if (ppuAll is { } all)
            foreach (var s in new List<Sprite>(_sprites.Values))
                _sprites[s.Name] = With(s, all, s.pivot, s.MaxPixels);
        if (per == null) return;
        foreach (var (k, v) in per.Entries)
        {
            var name = DataYaml.Key(file, k);
            if (!_sprites.TryGetValue(name, out var s)) throw new AssetError(file, DataYaml.Line(k), $"unknown sprite '{name}' (no {name}.svg)");
            var m = DataYaml.Mapping(file, v, $"the settings of '{name}'");
            float ppu = s.pixelsPerUnit;
            var pivot = s.pivot;
            int maxPixels = s.MaxPixels;
            foreach (var (k2, v2) in m.Entries)
            {
                var key = DataYaml.Key(file, k2);
                switch (key)
                {
                    case "pixelsPerUnit": ppu = Positive(file, v2, "'pixelsPerUnit'"); break;
                    case "pivot":
                        var f = new float[2];
                        DataYaml.Numbers(file, v2, "'pivot'", f);
                        pivot = new Vector2(f[0], f[1]);
                        break;
                    case "maxPixels":
                        maxPixels = DataYaml.Integer(file, v2, "'maxPixels'");
                        if (maxPixels < 1) throw new AssetError(file, DataYaml.Line(v2), "'maxPixels' must be above 0");
                        break;
                    default: throw new AssetError(file, DataYaml.Line(k2), $"unknown key '{key}' on a sprite (it has pixelsPerUnit, pivot, maxPixels)");
                }
            }
            _sprites[name] = With(s, ppu, pivot, maxPixels);
        }
    }

    private static Sprite With(Sprite s, float ppu, Vector2 pivot, int maxPixels) =>
        new(s.Name, s.width, s.height, ppu, pivot, s.SourcePath) { MaxPixels = maxPixels };

    private static float Positive(string file, YNode n, string what)
    {
        var v = DataYaml.Number(file, n, what);
        if (v <= 0) throw new AssetError(file, DataYaml.Line(n), $"{what} must be above 0");
        return v;
    }

    // ---- materials.yaml

    internal void LoadMaterials(string file, string text)
    {
        var root = DataYaml.ParseRoot(file, text, "materials");
        foreach (var (k, v) in root.Entries)
        {
            var name = DataYaml.Key(file, k);
            var (color, texture, unlit) = SceneParser.ParseMaterial(file, DataYaml.Mapping(file, v, $"material '{name}'"), this);
            _materials[name] = new Material(name) { color = color, texture = texture, unlit = unlit };
        }
    }

    // ---- scenes and prefabs

    /// <summary>Parses and checks a scene file; prefabs and assets it names must be known already.</summary>
    internal SceneTemplate ParseScene(string file, string text) =>
        new SceneParser(this, Types, _world.Scenes.GetPrefab).Parse(file, DataYaml.ParseRoot(file, text, "scene"), false);

    /// <summary>Reads prefab files: every name is known before any file is parsed, so prefabs may name each other.</summary>
    internal void LoadPrefabs(IEnumerable<string> files)
    {
        var texts = new List<(string file, YMap root, Prefab prefab)>();
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var root = DataYaml.ParseRoot(f, DataYaml.ReadText(f, "prefab"), "prefab");
            var name = SceneParser.HeaderName(f, root, true);
            if (!names.TryAdd(name, f)) throw new AssetError(f, DataYaml.Line(root), $"a second prefab named '{name}' (the first is in {Path.GetFileName(names[name])})");
            var holder = new SceneTemplate?[1];
            var prefab = new Prefab(name, (w, parent) => BuildPrefab(w, holder[0]!, parent));
            _world.Scenes.AddPrefab(prefab);
            texts.Add((f, root, prefab));
            _prefabHolders[name] = holder;
        }
        foreach (var (f, root, prefab) in texts)
            _prefabHolders[prefab.Name][0] = new SceneParser(this, Types, _world.Scenes.GetPrefab).Parse(f, root, true);
    }

    private readonly Dictionary<string, SceneTemplate?[]> _prefabHolders = new(StringComparer.Ordinal);

    /// <summary>Parses one prefab from text and adds it (tests).</summary>
    internal Prefab AddPrefabText(string file, string text)
    {
        var root = DataYaml.ParseRoot(file, text, "prefab");
        var t = new SceneParser(this, Types, _world.Scenes.GetPrefab).Parse(file, root, true);
        var prefab = new Prefab(t.Name, (w, parent) => BuildPrefab(w, t, parent));
        _world.Scenes.AddPrefab(prefab);
        return prefab;
    }

    private readonly Dictionary<string, Prefab> _sceneParts = new(StringComparer.Ordinal);

    /// <summary>
    /// A piece of a scene as a prefab: the object at <paramref name="path"/> in the scene file named
    /// <paramref name="sceneName"/>, with everything below it. Null when there is no such scene or object.
    /// </summary>
    public Prefab? ScenePart(string sceneName, string path)
    {
        var key = sceneName + ":" + path;
        if (_sceneParts.TryGetValue(key, out var known)) return known;
        if (!_scenes.TryGetValue(sceneName, out var t)) return null;
        bool found = false;
        foreach (var o in t.Objects) if (o.Path == path) { found = true; break; }
        if (!found) return null;
        var p = new Prefab(key, (w, parent) =>
        {
            var scene = parent?.Object.scene ?? w.Scenes.ActiveScene;
            return t.BuildPart(w, scene, path, parent)!;
        });
        _sceneParts[key] = p;
        return p;
    }

    private static SceneObject BuildPrefab(World w, SceneTemplate t, Transform? parent)
    {
        var scene = parent?.Object.scene ?? w.Scenes.ActiveScene;
        return t.Build(w, scene, parent)!;
    }

    /// <summary>A scene entry that builds a parsed scene file.</summary>
    internal static SceneEntry Entry(string name, SceneTemplate t) => new(name, (w, scene) => t.Build(w, scene, null));

    /// <summary>
    /// <code>
    /// scenes:
    ///   - { name: "GDPR Consent Quendle", file: Consent.yaml }   # build index 0
    ///   - { file: Splash.yaml }                                    # the name: the file's `scene:`
    /// </code>
    /// </summary>
    internal static List<SceneEntry> ReadBuildList(string file, string text, Dictionary<string, SceneTemplate> byFile, Dictionary<string, SceneTemplate>? byName = null)
    {
        var root = DataYaml.ParseRoot(file, text, "build list");
        YList? list = null;
        foreach (var (k, v) in root.Entries)
        {
            var key = DataYaml.Key(file, k);
            if (key == "scenes") list = DataYaml.Sequence(file, v, "'scenes'");
            else throw new AssetError(file, DataYaml.Line(k), $"unknown key '{key}' (the build list has 'scenes')");
        }
        if (list == null) throw new AssetError(file, DataYaml.Line(root), "the build list needs 'scenes'");
        var entries = new List<SceneEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.Items)
        {
            var m = DataYaml.Mapping(file, item, "a build list entry");
            string? name = null, sceneFile = null;
            YNode? fileNode = null, nameNode = null;
            foreach (var (k, v) in m.Entries)
            {
                var key = DataYaml.Key(file, k);
                switch (key)
                {
                    case "name": name = DataYaml.Name(file, v, "a scene's name"); nameNode = v; break;
                    case "file": sceneFile = DataYaml.Name(file, v, "a scene's file"); fileNode = v; break;
                    default: throw new AssetError(file, DataYaml.Line(k), $"unknown key '{key}' (a build list entry has 'name' and 'file')");
                }
            }
            if (sceneFile == null || fileNode == null) throw new AssetError(file, DataYaml.Line(item), "a build list entry needs 'file'");
            if (!byFile.TryGetValue(sceneFile, out var t)) throw new AssetError(file, DataYaml.Line(fileNode), $"no scene file '{sceneFile}' in the scenes folder");
            name ??= t.Name;
            if (!seen.Add(name)) throw new AssetError(file, DataYaml.Line(nameNode ?? fileNode), $"the scene name '{name}' is listed twice");
            entries.Add(Entry(name, t));
            byName?.Add(name, t);
        }
        return entries;
    }
}

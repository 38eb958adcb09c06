/*
 * Turns the YAML tree of one scene or prefab file into a SceneTemplate in two passes. Parse first
 * walks the objects depth-first, and each component field goes through ParseMember and ParseValue,
 * which check the node and wrap it as a ValueTemplate. Paths to objects and plain object names may
 * point further down the file, so the first pass queues them and ResolveReferences settles them
 * once the tree is complete, followed by the message checks. The current file, the template being
 * filled and the two queues are fields that Parse resets, so one instance reads one file at a
 * time. A problem ends the parse by throwing AssetError with the file and line.
 */
using System.Numerics;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// Reads a scene or prefab file into a checked <see cref="SceneTemplate"/>:
/// <code>
/// scene: Splash                  # or `prefab: Name` (a prefab has exactly one root object)
/// objects:
///   - name: Main Camera
///     tag: MainCamera            # optional
///     layer: Default             # optional, a layer name
///     active: true               # optional
///     position: [0, 1, -10]      # local, optional; rotation (euler degrees) and scale too
///     components:
///       - type: Camera           # the class name; `component: Light` instead when the class has a field named `type`
///         fieldOfView: 60        # public fields and settable properties by name
///     children: [ ... ]
/// </code>
/// An unknown component, field or asset name, a reference path that leads nowhere, or a value of the wrong
/// kind fails with AssetError(file, line of the node, reason).
/// </summary>
internal sealed class SceneParser
{
    private readonly AssetDb _assets;
    private readonly ComponentTypes _types;
    /// <summary>
    /// Finds a prefab by name; a null result becomes an "unknown prefab" error at the line that
    /// names it.
    /// </summary>
    private readonly Func<string, Prefab?> _prefabs;
    private string _file = "";
    /// <summary>
    /// Set at the start of Parse; the value readers add to it as they go, not just objects but also
    /// the sprites and prefab names the file uses.
    /// </summary>
    private SceneTemplate _t = null!;
    /// <summary>
    /// Filled by Reference while the tree is read, emptied by ResolveReferences.
    /// </summary>
    private readonly List<PendingReference> _pending = new();
    // texts that name an object of this file ([ObjectName]), checked once the whole tree is read
    private readonly List<(string Name, YNode Node, string Field)> _names = new();

    /// <summary>
    /// One object path still to be looked up. The queue and the LateReference in the template hold
    /// the same instance, so the index written here on resolving is seen by the template; as a
    /// struct it would be copied and that link lost.
    /// </summary>
    private sealed class PendingReference
    {
        public required string Path;
        public required YNode Node;
        public required Type FieldType;
        public required string Field;
        /// <summary>
        /// Index into the template's Objects list; -1 until ResolveReferences has found the object.
        /// </summary>
        public int Target = -1;
        public ReferenceKind Kind;
    }

    public SceneParser(AssetDb assets, ComponentTypes types, Func<string, Prefab?> prefabs)
    {
        _assets = assets; _types = types; _prefabs = prefabs;
    }

    /// <summary>The `scene:` or `prefab:` name of a file's root, checked against what the folder expects.</summary>
    public static string HeaderName(string file, YMap root, bool prefab)
    {
        var want = prefab ? "prefab" : "scene";
        var other = prefab ? "scene" : "prefab";
        // The first of the two keys in file order decides, so the header may also stand below
        // 'objects'.
        foreach (var (k, v) in root.Entries)
        {
            var key = DataYaml.Key(file, k);
            if (key == want) return DataYaml.Name(file, v, $"'{want}'");
            if (key == other) throw new AssetError(file, DataYaml.Line(k), prefab ? "a prefab file starts with 'prefab: Name', not 'scene:'" : "a scene file starts with 'scene: Name', not 'prefab:'");
        }
        throw new AssetError(file, DataYaml.Line(root), $"a {want} file needs '{want}: Name'");
    }

    /// <summary>
    /// Reads a whole file; the template is returned once its references, object names and messages
    /// have been checked, so a caller gets a complete template or an AssetError.
    /// </summary>
    public SceneTemplate Parse(string file, YMap root, bool prefab)
    {
        _file = file;
        // A parse that threw leaves its entries in both queues; without clearing them they would
        // be resolved against this file's objects.
        _pending.Clear();
        _names.Clear();
        var name = HeaderName(file, root, prefab);
        _t = new SceneTemplate(file, name, prefab);
        YList? objects = null;
        foreach (var (k, v) in root.Entries)
        {
            var key = DataYaml.Key(file, k);
            switch (key)
            {
                // HeaderName has already read the name; the case stands here so that the key is
                // not refused as unknown.
                case "scene" or "prefab": break;
                // An empty 'objects:' counts as no objects, which a scene may have; a prefab then
                // fails the root count below with 0.
                case "objects": objects = DataYaml.IsNull(v) ? null : DataYaml.Sequence(file, v, "'objects'"); break;
                default: throw new AssetError(file, DataYaml.Line(k), $"unknown key '{key}' (a {(prefab ? "prefab" : "scene")} file has '{(prefab ? "prefab" : "scene")}' and 'objects')");
            }
        }
        if (objects != null)
            foreach (var o in objects.Items) _t.Roots.Add(ParseObject(o, null));
        if (prefab && _t.Roots.Count != 1)
            throw new AssetError(file, objects != null ? DataYaml.Line(objects) : DataYaml.Line(root), $"a prefab file has exactly one root object, this one has {_t.Roots.Count}");
        // Has to follow the last root: a path in the first object may lead to the last one.
        ResolveReferences();
        return _t;
    }

    /// <summary>
    /// Reads one object and, through recursion, everything below it. The keys may come in any
    /// order; components and children are built after the key loop.
    /// </summary>
    private ObjectTemplate ParseObject(YNode node, ObjectTemplate? parent)
    {
        var m = DataYaml.Mapping(_file, node, "an object");
        // The index is the list's count just before the object is added, so it equals the object's
        // position, and a parent comes before its children. Root A with children B and C, followed
        // by root D, gives A 0, B 1, C 2, D 3. References store this index, so the numbering and
        // the Add must stay together.
        var o = new ObjectTemplate { Line = DataYaml.Line(node), Parent = parent, Index = _t.Objects.Count };
        _t.Objects.Add(o);
        // Held back until all keys are read: the name may be written below the components, and
        // their error messages quote it.
        YList? components = null, children = null;
        bool named = false;
        foreach (var (k, v) in m.Entries)
        {
            var key = DataYaml.Key(_file, k);
            switch (key)
            {
                case "name":
                    o.Name = DataYaml.Name(_file, v, "an object's name");
                    // Find splits paths at '/', so a name holding one could not be reached by any
                    // path.
                    if (o.Name.Contains('/')) throw new AssetError(_file, DataYaml.Line(v), $"an object's name cannot hold '/' (paths use it): \"{o.Name}\"");
                    named = true;
                    break;
                case "tag": o.Tag = DataYaml.Name(_file, v, "'tag'"); break;
                case "layer": o.Layer = ParseLayer(v); break;
                case "active": o.Active = DataYaml.Bool(_file, v, "'active'"); break;
                case "position": o.Position = Vec3(v, "'position'"); break;
                case "rotation": o.Rotation = MathUtil.Euler(Vec3(v, "'rotation'")); break;
                case "scale": o.Scale = Vec3(v, "'scale'"); break;
                case "components": components = DataYaml.IsNull(v) ? null : DataYaml.Sequence(_file, v, "'components'"); break;
                case "children": children = DataYaml.IsNull(v) ? null : DataYaml.Sequence(_file, v, "'children'"); break;
                default:
                    throw new AssetError(_file, DataYaml.Line(k), $"unknown key '{key}' on an object (it has name, tag, layer, active, position, rotation, scale, components, children)");
            }
        }
        if (!named) throw new AssetError(_file, o.Line, "an object needs a name");
        if (components != null)
            foreach (var c in components.Items) o.Components.Add(ParseComponent(c, o));
        if (children != null)
            foreach (var c in children.Items) o.Children.Add(ParseObject(c, o));
        return o;
    }

    /// <summary>
    /// Takes a layer by number or by name. The number is tried first, so "8" means layer 8 and is
    /// not looked up as a name.
    /// </summary>
    private int ParseLayer(YNode v)
    {
        var s = DataYaml.Name(_file, v, "'layer'");
        if (DataYaml.TryInteger(s, out var n))
        {
            if (n is < 0 or > 31) throw new AssetError(_file, DataYaml.Line(v), $"layer {n} is outside 0..31");
            return n;
        }
        var l = Layers.NameToLayer(s);
        // NameToLayer reports an unknown name as a negative number, which must not get into the
        // template.
        if (l < 0) throw new AssetError(_file, DataYaml.Line(v), $"unknown layer '{s}'");
        return l;
    }

    private Vector3 Vec3(YNode v, string what)
    {
        Span<float> f = stackalloc float[3];
        DataYaml.Numbers(_file, v, what, f);
        return new Vector3(f[0], f[1], f[2]);
    }

    private ComponentTemplate ParseComponent(YNode node, ObjectTemplate owner)
    {
        var m = DataYaml.Mapping(_file, node, "a component");
        // `component: X` leaves `type` free for a field of that name (a light's type)
        string classKey = "type";
        // The whole map is searched before the class is read, so 'component' wins wherever it
        // stands. With 'component: Light' and 'type: X' the class is Light, and 'type' goes
        // through the field loop below like any other field.
        foreach (var (k, _) in m.Entries)
            if (k is YScalar { Value: "component" }) { classKey = "component"; break; }
        YNode? typeNode = null;
        foreach (var (k, v) in m.Entries)
            if (k is YScalar s && s.Value == classKey) { typeNode = v; break; }
        if (typeNode == null) throw new AssetError(_file, DataYaml.Line(node), $"a component of \"{owner.Name}\" needs 'type: ClassName'");
        var typeName = DataYaml.Name(_file, typeNode, "a component's type");
        // When no type is found, the finder gives the reason in 'why', and that text becomes the
        // error.
        var type = _types.Find(typeName, out var why) ?? throw new AssetError(_file, DataYaml.Line(typeNode), why);
        var info = _types.Info(type);
        var ct = new ComponentTemplate { Info = info, Line = DataYaml.Line(node) };
        // Collects the members the file sets; stays null when the class needs none, which
        // CheckNeeded takes as nothing to check.
        var given = info.Needed.Count > 0 ? new HashSet<MemberBinding>() : null;
        foreach (var (k, v) in m.Entries)
        {
            var key = DataYaml.Key(_file, k);
            // The key that names the class is no field; looked up among the members it would be
            // refused, or would set a member of that name.
            if (key == classKey) continue;
            if (!info.Members.TryGetValue(key, out var member))
                throw new AssetError(_file, DataYaml.Line(k), $"{type.Name} has no field '{key}'{info.Suggest(key)}");
            // Fields and FieldLines run in parallel, entry i of one belonging to entry i of the
            // other, so both are added to together.
            ct.Fields.Add((member, ParseMember(member, v, $"{type.Name}.{key}")));
            ct.FieldLines.Add(DataYaml.Line(v));
            given?.Add(member);
        }
        CheckNeeded(info, given, node, $"{type.Name} of \"{owner.Name}\"");
        return ct;
    }

    /// <summary>A value of a field's type: the node is checked now, so that building never fails.</summary>
    private ValueTemplate ParseValue(Type t, YNode n, string field)
    {
        // A nullable value type takes an empty value as null; anything else is read as the type
        // underneath, with that type's checks.
        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
            return DataYaml.IsNull(n) ? new ConstValue(null) : ParseValue(under, n, field);
        // Stands ahead of the cases for reference types, so an empty value gives null for strings,
        // assets, references, lists and class records alike. Value types go on to their own
        // readers.
        if (!t.IsValueType && DataYaml.IsNull(n)) return new ConstValue(null);
        if (t == typeof(int)) return new ConstValue(Int(n, field));
        if (t == typeof(float)) return new ConstValue(DataYaml.Number(_file, n, field));
        // The cast makes the boxed value a double, the member's own type.
        if (t == typeof(double)) return new ConstValue((double)DataYaml.Number(_file, n, field));
        if (t == typeof(bool)) return new ConstValue(DataYaml.Bool(_file, n, field));
        if (t == typeof(string)) return new ConstValue(DataYaml.Scalar(_file, n, field));
        if (t.IsEnum) return new ConstValue(Enum(t, n, field));
        if (t == typeof(Vector2))
        {
            Span<float> f = stackalloc float[2];
            DataYaml.Numbers(_file, n, field, f);
            return new ConstValue(new Vector2(f[0], f[1]));
        }
        if (t == typeof(Vector3)) return new ConstValue(Vec3(n, field));
        if (t == typeof(Quaternion)) return new ConstValue(MathUtil.Euler(Vec3(n, field)));
        if (t == typeof(Color))
        {
            var s = DataYaml.Scalar(_file, n, field);
            // The '#' is demanded separately, so a colour without it is refused whatever
            // TryParseHex makes of the text.
            if (!Color.TryParseHex(s, out var c) || !s.TrimStart().StartsWith('#'))
                throw new AssetError(_file, DataYaml.Line(n), $"{field} must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"{s}\"{QuoteHint(s)}");
            return new ConstValue(c);
        }
        if (t == typeof(Mesh))
        {
            var s = DataYaml.Name(_file, n, field);
            // Enum.TryParse also takes numbers, so "0" would pass as a shape; the digit test
            // refuses that. An empty text already fails TryParse, so s[0] is not reached for it.
            // Case counts.
            if (!System.Enum.TryParse<Shape>(s, false, out var p) || !System.Enum.IsDefined(p) || char.IsDigit(s[0]))
                throw new AssetError(_file, DataYaml.Line(n), $"unknown mesh '{s}' for {field} (the meshes are {string.Join(", ", System.Enum.GetNames<Shape>())})");
            return new ConstValue(Primitives.Get(p));
        }
        if (t == typeof(Sprite))
        {
            var v = Asset(n, field, "sprite", _assets.NameSprite, out var sprite);
            // Besides being the field's value, the sprite is noted on the template, which so
            // gathers the sprites its fields, collections and materials use.
            _t.Sprites.Add(sprite);
            return v;
        }
        if (t == typeof(AudioClip)) return Asset(n, field, "sound clip", _assets.GetClip);
        if (t == typeof(AnimationClip)) return Asset(n, field, "animation", _assets.GetAnimation);
        if (t == typeof(SpriteCollection))
        {
            var v = Asset(n, field, "sprite collection", _assets.GetCollection, out var c);
            // A collection brings in all its sprites, as any of them may be shown; empty places
            // are skipped.
            for (int i = 0; i < c.Count; i++) if (c.GetSprite(i) is { } s) _t.Sprites.Add(s);
            return v;
        }
        if (t == typeof(Prefab))
        {
            var v = Asset(n, field, "prefab", _prefabs, out var prefab);
            // The name is noted as well, so that the template tells which prefabs it refers to.
            _t.Prefabs.Add(prefab.Name);
            return v;
        }
        if (t == typeof(Material)) return MaterialValue(n, field);
        if (t == typeof(SceneObject)) return Reference(n, field, t, ReferenceKind.SceneObject);
        // Tested before the Component case: that kind is resolved by searching the target's listed
        // components, while a Transform reference needs just the object.
        if (t == typeof(Transform)) return Reference(n, field, t, ReferenceKind.Transform);
        if (typeof(Component).IsAssignableFrom(t)) return Reference(n, field, t, ReferenceKind.Component);
        if (t.IsArray && t.GetArrayRank() == 1) return List(t.GetElementType()!, false, n, field);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return List(t.GetGenericArguments()[0], true, n, field);
        // Comes last, so that a type with a notation of its own, such as a colour or a prefab, is
        // not read as a map of fields.
        if (IsRecord(t)) return Record(t, n, field);
        throw new AssetError(_file, DataYaml.Line(n), $"{field} is a {t.Name}, which a data file cannot set");
    }

    /// <summary>A number outside the values its member takes (<see cref="WithinAttribute"/>) is refused at its line.</summary>
    private ValueTemplate Bounded(MemberBinding member, ValueTemplate value, YNode n, string field)
    {
        // Bounds apply to a single constant. A null, a list, a record or a reference passes
        // through unchecked, and so do the numbers inside a list.
        if (member.Within is not { } w || value is not ConstValue { Value: { } v }) return value;
        double d = v switch { int i => i, float f => f, double x => x, _ => double.NaN };
        // Both ends are allowed: with bounds 0 and 1 the value 1 passes and 1.5 is refused. NaN is
        // tested by name because its comparisons are false and would let it through; a constant
        // that is no number arrives here as NaN too and is refused.
        if (double.IsNaN(d) || d < w.Min || d > w.Max)
            throw new AssetError(_file, DataYaml.Line(n), $"{field} must be within {w.Min:G} .. {w.Max:G}, not {v}");
        return value;
    }

    // a plain record of fields (an animator state, a particle burst): a class with a parameterless
    // constructor or a struct, from this game's own assemblies, that is not a scene object's part
    private static bool IsRecord(Type t) =>
        !typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t)
        && t.Namespace != null && t.Namespace.StartsWith("AlienBox", StringComparison.Ordinal)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// Reads a nested map as ParseComponent reads a component's fields, but without a class key,
    /// since the member's type already gives the class. Records may hold records and lists, and the
    /// field text grows on the way: key 'speed' in the first entry of X.states is reported as
    /// X.states[0].speed.
    /// </summary>
    private RecordValue Record(Type t, YNode n, string field)
    {
        var m = DataYaml.Mapping(_file, n, field);
        var info = _types.Info(t);
        var fields = new List<(MemberBinding, ValueTemplate)>();
        var given = info.Needed.Count > 0 ? new HashSet<MemberBinding>() : null;
        foreach (var (k, v) in m.Entries)
        {
            var key = DataYaml.Key(_file, k);
            if (!info.Members.TryGetValue(key, out var member))
                throw new AssetError(_file, DataYaml.Line(k), $"{field}: {t.Name} has no field '{key}'{info.Suggest(key)}");
            fields.Add((member, ParseMember(member, v, $"{field}.{key}")));
            given?.Add(member);
        }
        CheckNeeded(info, given, n, $"{field}: {t.Name}");
        return new RecordValue(t, fields);
    }

    /// <summary>A member's value, with the checks its attributes ask for: its bounds and the number of entries now, the object name once the tree is read.</summary>
    private ValueTemplate ParseMember(MemberBinding member, YNode v, string field)
    {
        var value = Bounded(member, ParseValue(member.Type, v, field), v, field);
        // A negative Entries means any number. The count is taken from the node, so empty entries
        // count as well.
        if (member.Entries >= 0)
        {
            int count = DataYaml.Sequence(_file, v, field).Items.Count;
            if (count != member.Entries)
                throw new AssetError(_file, DataYaml.Line(v), $"{field} holds {count} {(count == 1 ? "entry" : "entries")}; it needs exactly {member.Entries}");
        }
        // Here the name is just queued: the object may stand further down the file. An empty value
        // is refused at once, since there is nothing to look up later.
        if (member.NamesObject)
        {
            if (DataYaml.IsNull(v)) throw new AssetError(_file, DataYaml.Line(v), $"{field} names no object");
            _names.Add((DataYaml.Scalar(_file, v, field), v, field));
        }
        // Runs when the strings have been read, so they must be loaded before the scenes; with an
        // empty book texts are accepted as written.
        if (member.NamesPhrase && _assets.Phrases is { Loaded: true } book && !DataYaml.IsNull(v))
        {
            var key = DataYaml.Scalar(_file, v, field);
            // "3" holds no letter and passes as it stands; "Play" must be a key of the book or the
            // file is refused.
            if (!book.Has(key) && PhraseKeyAttribute.HasWords(key))
                throw new AssetError(_file, DataYaml.Line(v), $"{field} \"{key}\" names no string of assets/strings (words the players see live in the strings files, one per language)");
        }
        return value;
    }

    /// <summary>Every [Needed] member was given, or the error names the first one left out, at the line of the whole.</summary>
    private void CheckNeeded(ComponentInfo info, HashSet<MemberBinding>? given, YNode whole, string what)
    {
        // Null means that the class has no needed members, not that none were given.
        if (given == null) return;
        // Being written in the file is what counts: a needed member given an empty value was added
        // to the set and passes here. The first one missing, in the order of Needed, is reported.
        foreach (var member in info.Needed)
            if (!given.Contains(member))
                throw new AssetError(_file, DataYaml.Line(whole), $"{what} needs '{LowerCamel(member.Name)}'");
    }

    // the key a file writes for a member: fields as declared, properties in lower camel case
    private static string LowerCamel(string name) => name.Length > 0 && char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) + name[1..] : name;

    // an unquoted #RRGGBB is a comment to YAML: the value arrives empty
    private static string QuoteHint(string s) => s.Length == 0 ? " (a colour starts with '#', which begins a comment: write it in quotes)" : "";

    private int Int(YNode n, string field) => DataYaml.Integer(_file, n, field);

    /// <summary>
    /// Reads an enum value by its exact name, case included. The method's name hides the Enum type
    /// inside this class, which is why the type is written System.Enum throughout.
    /// </summary>
    private object Enum(Type t, YNode n, string field)
    {
        var s = DataYaml.Name(_file, n, field).Trim();
        // names only: a number would hide a typo
        bool numeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-' || s[0] == '+');
        if (!numeric && System.Enum.TryParse(t, s, false, out var v) && v != null)
        {
            // TryParse accepts a list such as "A, B" and combines the values. For a flags enum
            // that is wanted, though IsDefined is false for most combinations, so it is not asked;
            // for other enums IsDefined refuses a result that matches no member.
            bool flags = t.IsDefined(typeof(FlagsAttribute), false);
            if (flags || System.Enum.IsDefined(t, v)) return v;
        }
        throw new AssetError(_file, DataYaml.Line(n), $"{field}: '{s}' is not one of {string.Join(", ", System.Enum.GetNames(t))}");
    }

    private ConstValue Asset<T>(YNode n, string field, string what, Func<string, T?> find) where T : class => Asset<T>(n, field, what, find, out _);

    /// <summary>
    /// Looks a name up with the given finder and turns null into an error naming the kind of asset.
    /// The asset also comes back typed, for callers that note its sprites or name.
    /// </summary>
    private ConstValue Asset<T>(YNode n, string field, string what, Func<string, T?> find, out T asset) where T : class
    {
        var s = DataYaml.Name(_file, n, field);
        asset = find(s) ?? throw new AssetError(_file, DataYaml.Line(n), $"unknown {what} '{s}' for {field}");
        return new ConstValue(asset);
    }

    /// <summary>
    /// A map is a material written in place, named after the scene or prefab; anything else is the
    /// name of a shared material. Both end as the same kind of value and note their texture's
    /// sprite.
    /// </summary>
    private InlineMaterialValue MaterialValue(YNode n, string field)
    {
        if (n is YMap m)
        {
            var (color, texture, unlit) = ParseMaterial(_file, m, _assets);
            UsesTexture(texture);
            return new InlineMaterialValue(_t.Name + " material", color, texture, unlit);
        }
        var name = DataYaml.Name(_file, n, field);
        var m2 = _assets.GetMaterial(name) ?? throw new AssetError(_file, DataYaml.Line(n), $"unknown material '{name}' for {field}");
        UsesTexture(m2.texture);
        // each object gets its own copy, so that recolouring or fading one object leaves the others alone
        return new InlineMaterialValue(m2.Name, m2.color, m2.texture, m2.unlit);
    }

    private void UsesTexture(string? texture)
    {
        // No texture, or one that GetSprite does not find, adds nothing and raises no error here;
        // for inline materials ParseMaterial has already refused unknown names.
        if (texture != null && _assets.GetSprite(texture) is { } s) _t.Sprites.Add(s);
    }

    /// <summary>{ color: "#RRGGBB", texture: spriteName, unlit: true }: the materials file and inline materials.</summary>
    internal static (Color color, string? texture, bool unlit) ParseMaterial(string file, YMap m, AssetDb assets)
    {
        // What a key left out stands for: an empty map gives a white, lit material without
        // texture.
        var color = Color.white;
        string? texture = null;
        bool unlit = false;
        foreach (var (k, v) in m.Entries)
        {
            var key = DataYaml.Key(file, k);
            switch (key)
            {
                case "color":
                    var s = DataYaml.Scalar(file, v, "a material's color");
                    if (!s.TrimStart().StartsWith('#') || !Color.TryParseHex(s, out color))
                        throw new AssetError(file, DataYaml.Line(v), $"a material's color must be \"#RRGGBB\" or \"#RRGGBBAA\", not \"{s}\"{QuoteHint(s)}");
                    break;
                case "texture":
                    if (DataYaml.IsNull(v)) { texture = null; break; }
                    texture = DataYaml.Name(file, v, "a material's texture");
                    // The lookup just proves that the sprite exists. This method is static and has
                    // no template, so noting the sprite is left to the caller.
                    if (assets.NameSprite(texture) == null) throw new AssetError(file, DataYaml.Line(v), $"unknown sprite '{texture}' for a material's texture");
                    break;
                case "unlit": unlit = DataYaml.Bool(file, v, "a material's unlit"); break;
                default: throw new AssetError(file, DataYaml.Line(k), $"unknown key '{key}' on a material (it has color, texture, unlit)");
            }
        }
        return (color, texture, unlit);
    }

    /// <summary>
    /// Stands in for an object not yet looked up: the same PendingReference goes into the queue and
    /// into the returned value.
    /// </summary>
    private LateReference Reference(YNode n, string field, Type t, ReferenceKind kind)
    {
        var path = DataYaml.Name(_file, n, field);
        var r = new PendingReference { Path = path, Node = n, FieldType = t, Field = field, Kind = kind };
        _pending.Add(r);
        return new LateReference(r);
    }

    /// <summary>
    /// Reads the entries of an array (isList false) or a List&lt;&gt; (isList true). Each entry
    /// goes through ParseValue under its own index, so an error in the third names field[2].
    /// </summary>
    private ListValue List(Type element, bool isList, YNode n, string field)
    {
        var seq = DataYaml.Sequence(_file, n, field);
        var items = new ValueTemplate[seq.Items.Count];
        for (int i = 0; i < items.Length; i++)
        {
            if (!element.IsValueType && DataYaml.IsNull(seq.Items[i])) { items[i] = new ConstValue(null); continue; }
            items[i] = ParseValue(element, seq.Items[i], field + "[" + i + "]");
        }
        return new ListValue(element, isList, items);
    }

    /// <summary>Paths from the file's root objects, once the whole tree is known.</summary>
    private void ResolveReferences()
    {
        foreach (var r in _pending)
        {
            var target = Find(r) ?? throw new AssetError(_file, DataYaml.Line(r.Node), $"{r.Field}: no object at path \"{r.Path}\"");
            if (r.Kind == ReferenceKind.Component)
            {
                bool has = false;
                // A derived component satisfies a field of its base type, and one match on the
                // object is enough.
                foreach (var c in target.Components) has |= r.FieldType.IsAssignableFrom(c.Info.Type);
                if (!has) throw new AssetError(_file, DataYaml.Line(r.Node), $"{r.Field}: \"{r.Path}\" has no {r.FieldType.Name} component");
            }
            r.Target = target.Index;
        }
        // Must follow the loop above: it uses the resolved targets as indexes into Objects, and an
        // unresolved one is still -1.
        CheckMessages();
        _pending.Clear();
        if (_names.Count == 0) return;
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Names count at any depth and may repeat; one object of that name is enough here, unlike
        // in a path.
        foreach (var o in _t.Objects) names.Add(o.Name);
        foreach (var (name, node, field) in _names)
            if (!names.Contains(name)) throw new AssetError(_file, DataYaml.Line(node), $"{field}: no object named \"{name}\" in this file");
        _names.Clear();
    }

    /// <summary>
    /// Every message a component sends by a field's name (<see cref="MessageToAttribute"/>): set, it needs its
    /// target set, and the target a component that receives it; a button that would do nothing is refused here.
    /// </summary>
    private void CheckMessages()
    {
        foreach (var o in _t.Objects)
            foreach (var ct in o.Components)
                foreach (var (member, target) in ct.Info.Messages)
                {
                    // The file's value goes before the class's default, so a component that leaves
                    // the field out is still checked for the message it sends by default. A field
                    // set to empty sends nothing and is skipped.
                    string? message = ct.TryField(member.Name, out var v, out int line) ? (v as ConstValue)?.Value as string : ct.Info.Default(member) as string;
                    if (string.IsNullOrEmpty(message)) continue;
                    var type = ct.Info.Type.Name;
                    // A target written as empty is a null constant, not a LateReference, and so
                    // counts as not set.
                    if (!ct.TryField(target.Name, out var t, out _) || t is not LateReference late)
                        throw new AssetError(_file, line, $"{type} on \"{o.Path}\" sends '{message}' and its '{target.Name}' is not set: it would do nothing");
                    var to = _t.Objects[late.Target];
                    bool received = false;
                    // The receiver has to sit on the target object itself; its children are not
                    // searched.
                    foreach (var c in to.Components) received |= MessageBus.Receives(c.Info.Type, message);
                    if (!received)
                        throw new AssetError(_file, line, $"{type} on \"{o.Path}\" sends '{message}' to \"{to.Path}\", and nothing there receives it");
                }
    }

    /// <summary>
    /// Walks a path down from the roots: "Room/Door/Handle" finds Room among the roots, Door among
    /// its children, then Handle among Door's. A step that finds nothing ends the walk with null,
    /// which the caller reports.
    /// </summary>
    private ObjectTemplate? Find(PendingReference r)
    {
        var parts = r.Path.Split('/');
        foreach (var p in parts)
            if (p.Length == 0) throw new AssetError(_file, DataYaml.Line(r.Node), $"{r.Field}: the path \"{r.Path}\" has an empty part");
        ObjectTemplate? cur = One(_t.Roots, parts[0], r, "the file has two root objects");
        for (int i = 1; i < parts.Length && cur != null; i++) cur = One(cur.Children, parts[i], r, "\"" + cur.Path + "\" has two children");
        return cur;
    }

    /// <summary>
    /// Finds the child of that name and reads on to the end of the list, as a second match makes
    /// the path ambiguous. Siblings may share a name as long as no path goes through it.
    /// </summary>
    private ObjectTemplate? One(List<ObjectTemplate> list, string name, PendingReference r, string where)
    {
        ObjectTemplate? found = null;
        foreach (var o in list)
        {
            if (o.Name != name) continue;
            if (found != null) throw new AssetError(_file, DataYaml.Line(r.Node), $"{r.Field}: the path \"{r.Path}\" is ambiguous: {where} named \"{name}\"");
            found = o;
        }
        return found;
    }

    /// <summary>A reference whose target index is filled in once the tree is read.</summary>
    private sealed class LateReference : ValueTemplate
    {
        private readonly PendingReference _r;
        private ReferenceValue? _v;
        public LateReference(PendingReference r) => _r = r;
        /// <summary>The object's index in the file, once the references are resolved.</summary>
        public int Target => _r.Target;
        public override bool HasReferences => true;
        /// <summary>
        /// The real reference is built at the first Make and kept for later ones. It copies the
        /// target index, so Make must not run before ResolveReferences, or it would hold on to -1.
        /// </summary>
        public override object? Make(SceneObject[] made) => (_v ??= new ReferenceValue(_r.Target, _r.Kind, _r.FieldType)).Make(made);
    }
}

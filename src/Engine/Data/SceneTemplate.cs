using System.Collections;
using System.Numerics;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// A scene or prefab file, parsed and checked: the object tree with its component values, ready to be
/// built any number of times. Building makes fresh objects, components, materials and lists each time;
/// sprites, clips, meshes, animations, collections and prefabs are shared.
/// </summary>
internal sealed class SceneTemplate
{
    public string File { get; }
    /// <summary>The `scene:` or `prefab:` name of the file.</summary>
    public string Name { get; }
    public bool IsPrefab { get; }
    public List<ObjectTemplate> Roots { get; } = new();
    /// <summary>Every object in file order (depth first); references index into it.</summary>
    public List<ObjectTemplate> Objects { get; } = new();
    /// <summary>The sprites the file names itself (sprites, sprite collections' pictures, material textures).</summary>
    public HashSet<Sprite> Sprites { get; } = new();
    /// <summary>The prefabs the file names (their sprites are shown with it).</summary>
    public HashSet<string> Prefabs { get; } = new(StringComparer.Ordinal);

    public SceneTemplate(string file, string name, bool isPrefab) { File = file; Name = name; IsPrefab = isPrefab; }

    /// <summary>Builds the tree into a scene (under <paramref name="parent"/> when given); returns the first root.</summary>
    public SceneObject? Build(World world, Scene scene, Transform? parent)
    {
        var made = new SceneObject[Objects.Count];
        var late = new List<(Component c, MemberBinding m, ValueTemplate v)>();
        var leftOut = world.Assets.LeftOut;
        SceneObject? first = null;
        foreach (var r in Roots)
        {
            if (leftOut != null && IsLeftOut(leftOut, r)) continue;
            var g = BuildObject(world, scene, r, parent, made, late, leftOut);
            first ??= g;
        }
        // references are set once the whole tree stands
        foreach (var (c, m, v) in late) SetMember(world, c, m, v, made, null);
        return first;
    }

    /// <summary>
    /// Builds one object of the file, found by its path from the file's roots ("doll/Alien"), with everything
    /// below it, under <paramref name="parent"/>: another scene shows a piece of this one as it is drawn here.
    /// References inside the piece hold; one that leaves it is a fault line and stays empty. Null when the
    /// file has no object at that path.
    /// </summary>
    public SceneObject? BuildPart(World world, Scene scene, string path, Transform? parent)
    {
        ObjectTemplate? t = null;
        foreach (var o in Objects) if (o.Path == path) { t = o; break; }
        if (t == null) return null;
        var made = new SceneObject[Objects.Count];
        var late = new List<(Component c, MemberBinding m, ValueTemplate v)>();
        var g = BuildObject(world, scene, t, parent, made, late, world.Assets.LeftOut);
        foreach (var (c, m, v) in late) SetMember(world, c, m, v, made, "it is not part of \"" + path + "\"");
        return g;
    }

    /// <summary>The key of an object in <see cref="AssetDb.LeftOut"/>: "Splash.yaml:Canvas/Panel".</summary>
    public static string LeftOutKey(string file, string path) => System.IO.Path.GetFileName(file) + ":" + path;

    private bool IsLeftOut(HashSet<string> leftOut, ObjectTemplate t) => leftOut.Contains(LeftOutKey(File, t.Path));

    private SceneObject BuildObject(World world, Scene scene, ObjectTemplate t, Transform? parent, SceneObject[] made, List<(Component, MemberBinding, ValueTemplate)> late, HashSet<string>? leftOut)
    {
        var g = new SceneObject(world, t.Name, scene) { Template = t, TemplateFile = File };
        made[t.Index] = g;
        if (t.Tag != null) g.Tag = t.Tag;
        g.Layer = t.Layer;
        if (parent != null) g.Transform.SetParent(parent, false);
        g.InitActive(t.Active);
        var tr = g.Transform;
        tr.LocalPosition = t.Position;
        tr.LocalRotation = t.Rotation;
        tr.LocalScale = t.Scale;
        foreach (var ct in t.Components)
        {
            Component c;
            try { c = ct.Info.Create(); }
            catch (Exception e)
            {
                Guard.Report(world, g.Transform, "new " + ct.Info.Type.Name, e);
                continue;
            }
            world.Objects.Add(g, c, true);
            foreach (var (m, v) in ct.Fields)
            {
                if (v.HasReferences) late.Add((c, m, v));
                else SetMember(world, c, m, v, made, null);
            }
        }
        foreach (var child in t.Children)
            if (leftOut == null || !IsLeftOut(leftOut, child)) BuildObject(world, scene, child, tr, made, late, leftOut);
        return g;
    }

    private void SetMember(World world, Component c, MemberBinding m, ValueTemplate v, SceneObject[] made, string? unbuilt)
    {
        // a property setter is game code: a fault is one log line, the build goes on
        try { m.Set(c, v.Make(made)); }
        catch (LeftOutReference e)
        {
            var why = unbuilt ?? "left out of " + System.IO.Path.GetFileName(File);
            world.Log.Fault($"{c.Object.Name}: {c.GetType().Name}.{m.Name}: no object \"{Objects[e.Target].Path}\" ({why})");
        }
        catch (Exception e) { Guard.Report(world, c, "set " + m.Name, e); }
    }
}

/// <summary>A reference to an object that a fault test left out of its scene (<see cref="AssetDb.LeftOut"/>).</summary>
internal sealed class LeftOutReference : Exception
{
    public int Target { get; }
    public LeftOutReference(int target) : base("the object is left out of its scene") => Target = target;
}

internal sealed class ObjectTemplate
{
    public string Name = "";
    public int Line;
    public int Index;
    public string? Tag;
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public ObjectTemplate? Parent;
    public readonly List<ComponentTemplate> Components = new();
    public readonly List<ObjectTemplate> Children = new();

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
}

internal sealed class ComponentTemplate
{
    public ComponentInfo Info = null!;
    public int Line;
    public readonly List<(MemberBinding, ValueTemplate)> Fields = new();
    /// <summary>The line of each of <see cref="Fields"/>' values.</summary>
    public readonly List<int> FieldLines = new();

    /// <summary>The value the file gives the member and its line, or false when the file leaves it as the class has it.</summary>
    public bool TryField(string member, out ValueTemplate value, out int line)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Item1.Name != member) continue;
            value = Fields[i].Item2;
            line = FieldLines[i];
            return true;
        }
        value = null!;
        line = Line;
        return false;
    }
}

/// <summary>A checked field value, made into the member's value at build time.</summary>
internal abstract class ValueTemplate
{
    public virtual bool HasReferences => false;
    public abstract object? Make(SceneObject[] made);
}

/// <summary>Numbers, flags, texts, vectors, colours, enums and shared assets: the same value every time.</summary>
internal sealed class ConstValue : ValueTemplate
{
    private readonly object? _value;
    public ConstValue(object? value) => _value = value;
    public object? Value => _value;
    public override object? Make(SceneObject[] made) => _value;
}

/// <summary>A material written in place or named from the materials file: each built object gets its own.</summary>
internal sealed class InlineMaterialValue : ValueTemplate
{
    private readonly string _name;
    private readonly Color _color;
    private readonly string? _texture;
    private readonly bool _unlit;

    public InlineMaterialValue(string name, Color color, string? texture, bool unlit) { _name = name; _color = color; _texture = texture; _unlit = unlit; }
    public override object? Make(SceneObject[] made) => new Material(_name) { color = _color, texture = _texture, unlit = _unlit };
}

internal enum ReferenceKind { SceneObject, Transform, Component }

/// <summary>An object of the same file, by its path from the root: the object, its transform or one of its components.</summary>
internal sealed class ReferenceValue : ValueTemplate
{
    private readonly int _target;
    private readonly ReferenceKind _kind;
    private readonly Type _componentType;

    public ReferenceValue(int target, ReferenceKind kind, Type componentType) { _target = target; _kind = kind; _componentType = componentType; }
    public override bool HasReferences => true;

    public override object? Make(SceneObject[] made)
    {
        var g = made[_target] ?? throw new LeftOutReference(_target);
        return _kind switch
        {
            ReferenceKind.SceneObject => g,
            ReferenceKind.Transform => g.Transform,
            _ => g.GetOrNull(_componentType),
        };
    }
}

/// <summary>An array or a List of values: a fresh one each time.</summary>
internal sealed class ListValue : ValueTemplate
{
    private readonly Type _elementType;
    private readonly bool _isList;
    private readonly ValueTemplate[] _items;
    private readonly bool _refs;

    public ListValue(Type elementType, bool isList, ValueTemplate[] items)
    {
        _elementType = elementType; _isList = isList; _items = items;
        foreach (var i in items) _refs |= i.HasReferences;
    }

    public override bool HasReferences => _refs;

    public override object? Make(SceneObject[] made)
    {
        if (_isList)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(_elementType), _items.Length)!;
            foreach (var i in _items) list.Add(i.Make(made));
            return list;
        }
        var arr = Array.CreateInstance(_elementType, _items.Length);
        for (int k = 0; k < _items.Length; k++) arr.SetValue(_items[k].Make(made), k);
        return arr;
    }
}

/// <summary>A plain record of fields (an animator state, a particle burst): a fresh one each time.</summary>
internal sealed class RecordValue : ValueTemplate
{
    private readonly Type _type;
    private readonly List<(MemberBinding member, ValueTemplate value)> _fields;
    private readonly bool _refs;

    public RecordValue(Type type, List<(MemberBinding, ValueTemplate)> fields)
    {
        _type = type; _fields = fields;
        foreach (var (_, v) in fields) _refs |= v.HasReferences;
    }

    public override bool HasReferences => _refs;

    public override object? Make(SceneObject[] made)
    {
        var o = Activator.CreateInstance(_type)!; // a struct stays boxed while its fields are set
        foreach (var (member, value) in _fields) member.Set(o, value.Make(made));
        return o;
    }
}

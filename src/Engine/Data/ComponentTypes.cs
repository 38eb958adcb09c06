using System.Reflection;

namespace AlienBox.Engine.Hosting;

/// <summary>A public field or settable property that a data file may set.</summary>
internal sealed class MemberBinding
{
    public string Name { get; }
    public Type Type { get; }
    /// <summary>A data file that makes the component or record must give this member ([Needed]).</summary>
    public bool Needed { get; }
    /// <summary>The text names an object of the same file ([ObjectName]).</summary>
    public bool NamesObject { get; }
    /// <summary>The text names a string of the strings files ([PhraseKey]).</summary>
    public bool NamesPhrase { get; }
    /// <summary>The number of entries the list must hold ([Entries(n)]), or -1.</summary>
    public int Entries { get; }
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public MemberBinding(FieldInfo f) : this(f, f.FieldType) => _field = f;
    public MemberBinding(PropertyInfo p) : this(p, p.PropertyType) => _property = p;

    private MemberBinding(MemberInfo m, Type type)
    {
        Name = m.Name;
        Type = type;
        Needed = m.IsDefined(typeof(NeededAttribute), true);
        NamesObject = m.IsDefined(typeof(ObjectNameAttribute), true);
        NamesPhrase = m.IsDefined(typeof(PhraseKeyAttribute), true);
        Entries = m.GetCustomAttribute<EntriesAttribute>(true)?.Count ?? -1;
        if (NamesObject && type != typeof(string))
            throw new InvalidOperationException($"{m.DeclaringType?.Name}.{m.Name}: [ObjectName] marks a text field, not a {type.Name}");
    }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>The values a file may give this member (<see cref="WithinAttribute"/>), or null for any.</summary>
    public WithinAttribute? Within => _withinRead ? _within : Read();
    private WithinAttribute? _within;
    private bool _withinRead;

    private WithinAttribute? Read()
    {
        _within = Attribute<WithinAttribute>();
        _withinRead = true;
        return _within;
    }

    public T? Attribute<T>() where T : System.Attribute =>
        _field != null ? _field.GetCustomAttribute<T>() : _property!.GetCustomAttribute<T>();
}

/// <summary>What the loader knows of a component class: how to make one and the members files set.</summary>
internal sealed class ComponentInfo
{
    public Type Type { get; }
    public Dictionary<string, MemberBinding> Members { get; }
    /// <summary>The members a data file must give ([Needed]), each once.</summary>
    public List<MemberBinding> Needed { get; } = new();

    public ComponentInfo(Type type)
    {
        Type = type;
        Members = new Dictionary<string, MemberBinding>(StringComparer.Ordinal);
        // most derived first, so that a member hidden with `new` is the one set
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                var binding = new MemberBinding(f);
                if (Members.TryAdd(f.Name, binding) && binding.Needed) Needed.Add(binding);
            }
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                var set = p.GetSetMethod(nonPublic: false);
                if (set == null) continue;
                // init-only setters belong to construction in code
                if (Array.Exists(set.ReturnParameter.GetRequiredCustomModifiers(), m => m.FullName == "System.Runtime.CompilerServices.IsExternalInit")) continue;
                var binding = new MemberBinding(p);
                if (Members.TryAdd(p.Name, binding) && binding.Needed) Needed.Add(binding);
                // scene files spell every key in lower camel case, as they do fields: `enabled: false`
                if (char.IsUpper(p.Name[0])) Members.TryAdd(char.ToLowerInvariant(p.Name[0]) + p.Name[1..], binding);
            }
        }
    }

    public Component Create() => (Component)Activator.CreateInstance(Type)!;

    /// <summary>The members that name a message and the member that names its target (<see cref="MessageToAttribute"/>).</summary>
    public IReadOnlyList<(MemberBinding Message, MemberBinding Target)> Messages => _messages ??= FindMessages();
    private List<(MemberBinding, MemberBinding)>? _messages;

    /// <summary>The text members that name a scene (<see cref="SceneNameAttribute"/>).</summary>
    public IReadOnlyList<MemberBinding> SceneNames => _sceneNames ??= Marked<SceneNameAttribute>();
    private List<MemberBinding>? _sceneNames;

    private List<(MemberBinding, MemberBinding)> FindMessages()
    {
        var list = new List<(MemberBinding, MemberBinding)>();
        foreach (var m in Marked<MessageToAttribute>())
        {
            var at = m.Attribute<MessageToAttribute>()!;
            if (!Members.TryGetValue(at.Target, out var target))
                throw new InvalidOperationException($"{Type.Name}.{m.Name}: [MessageTo] names no member '{at.Target}'");
            list.Add((m, target));
        }
        return list;
    }

    private List<MemberBinding> Marked<TAttribute>() where TAttribute : Attribute
    {
        var list = new List<MemberBinding>();
        foreach (var (key, m) in Members)
            if (key == m.Name && m.Attribute<TAttribute>() != null) list.Add(m);
        return list;
    }

    private Component? _defaults;
    private bool _noDefaults;

    /// <summary>The value a new component has in the member (its class's own), or null when one cannot be made here.</summary>
    public object? Default(MemberBinding member)
    {
        if (_defaults == null && !_noDefaults)
        {
            try { _defaults = Create(); }
            catch (Exception) { _noDefaults = true; } // a constructor that needs a running scene: the check takes the file's values only
        }
        return _defaults == null ? null : member.Get(_defaults);
    }

    /// <summary>The member names closest to a misspelt one, for the error message.</summary>
    public string Suggest(string wrong)
    {
        string? best = null;
        int bestD = int.MaxValue;
        foreach (var k in Members.Keys)
        {
            int d = Distance(wrong.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestD || (d == bestD && string.CompareOrdinal(k, best) < 0)) { bestD = d; best = k; }
        }
        return best != null && bestD <= Math.Max(2, wrong.Length / 3) ? $" (did you mean '{best}'?)" : "";
    }

    internal static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}

/// <summary>Component classes by name among the assemblies the host passes (engine, game, tests).</summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentInfo> _infos = new();

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var a in assemblies)
        {
            if (a == null || !seen.Add(a)) continue;
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t != null)!; }
            foreach (var t in types)
            {
                if (!IsLoadable(t)) continue;
                if (!_byName.TryGetValue(t.Name, out var list)) _byName[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
    }

    /// <summary>Public, concrete component classes with a public parameterless constructor (the transform is not added, it is there).</summary>
    private static bool IsLoadable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && t.IsVisible
        && typeof(Component).IsAssignableFrom(t) && t != typeof(Transform)
        && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>The class of a name, or null with the reason (unknown, ambiguous).</summary>
    public Type? Find(string name, out string reason)
    {
        reason = "";
        if (_byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            var names = new List<string>(list.Count);
            foreach (var t in list) names.Add(t.FullName + " (" + t.Assembly.GetName().Name + ")");
            names.Sort(StringComparer.Ordinal);
            reason = $"component type '{name}' is ambiguous: {string.Join(", ", names)}";
            return null;
        }
        reason = name == nameof(Transform)
            ? "the transform is always there: set it with position, rotation and scale"
            : $"unknown component type '{name}'";
        return null;
    }

    public ComponentInfo Info(Type t)
    {
        if (!_infos.TryGetValue(t, out var info)) _infos[t] = info = new ComponentInfo(t);
        return info;
    }
}

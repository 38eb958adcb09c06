/*
 * Delivers a message by name to the components of a scene object, finding the method by reflection
 * and calling it through a delegate. Send copies the component list and passes each entry to
 * Deliver, which gets an Invoker from Resolve, runs it, and starts the routine if one came back.
 * Resolve caches what Find chose, a failed search included, so reflection runs once per key. The
 * Invoker brings the argument to the parameter's type before the call.
 */
using System.Reflection;

namespace AlienBox.Engine;

/// <summary>A compiled call of one operation of one component type.</summary>
internal sealed class Invoker
{
    public readonly Func<Component, object?, object?> Call;
    public readonly bool TakesArg;
    public readonly Type? ArgType;
    public readonly bool ReturnsRoutine;

    public Invoker(MethodInfo m)
    {
        var ps = m.GetParameters();
        TakesArg = ps.Length == 1;
        ArgType = TakesArg ? ps[0].ParameterType : null;
        ReturnsRoutine = typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType);
        Call = Bind(m);
    }

    // An open delegate over the method, wrapped to the one shape every call has: no expression compiler
    // and no emitted code (components are classes, so the helpers' code is shared between them).
    private static Func<Component, object?, object?> Bind(MethodInfo m)
    {
        var ps = m.GetParameters();
        bool returns = m.ReturnType != typeof(void);
        // The type arguments must stand in the helpers' order: declaring type, parameter, return
        // type. A method int Foo(string) on class C binds as Arg1Returns with C, string, int.
        var types = new List<Type> { m.DeclaringType! };
        if (ps.Length == 1) types.Add(ps[0].ParameterType);
        if (returns) types.Add(m.ReturnType);
        string helper = ps.Length == 1 ? (returns ? nameof(Arg1Returns) : nameof(Arg1)) : (returns ? nameof(Arg0Returns) : nameof(Arg0));
        var bind = typeof(Invoker).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types.ToArray());
        return (Func<Component, object?, object?>)bind.Invoke(null, new object[] { m })!;
    }

    private static Func<Component, object?, object?> Arg0<TC>(MethodInfo m) where TC : class
    {
        var d = m.CreateDelegate<Action<TC>>();
        return (c, _) => { d((TC)(object)c); return null; };
    }

    private static Func<Component, object?, object?> Arg0Returns<TC, TR>(MethodInfo m) where TC : class
    {
        var d = m.CreateDelegate<Func<TC, TR>>();
        return (c, _) => d((TC)(object)c);
    }

    private static Func<Component, object?, object?> Arg1<TC, TA>(MethodInfo m) where TC : class
    {
        var d = m.CreateDelegate<Action<TC, TA>>();
        return (c, a) => { d((TC)(object)c, (TA)a!); return null; };
    }

    private static Func<Component, object?, object?> Arg1Returns<TC, TA, TR>(MethodInfo m) where TC : class
    {
        var d = m.CreateDelegate<Func<TC, TA, TR>>();
        return (c, a) => d((TC)(object)c, (TA)a!);
    }

    public object? Invoke(Component target, MessageArg arg) => Call(target, TakesArg ? Convert(arg) : null);

    /// <summary>
    /// The cast to TA in the Arg1 helpers unboxes, and unboxing an int as a float throws, so
    /// numbers take the parameter's exact type here: Whole 3 becomes 3f for a float parameter. A
    /// scene object sent to a Transform parameter arrives as its transform.
    /// </summary>
    private object? Convert(MessageArg arg)
    {
        if (ArgType == typeof(int)) return arg.Kind == MessageArgKind.Whole ? arg.Whole : arg.Kind == MessageArgKind.Number ? (int)arg.Number : 0;
        if (ArgType == typeof(float)) return arg.Kind == MessageArgKind.Number ? arg.Number : arg.Kind == MessageArgKind.Whole ? (float)arg.Whole : 0f;
        if (ArgType == typeof(Transform) && arg.Ref is SceneObject g) return g.Transform;
        return arg.Boxed;
    }
}

/// <summary>Messages by name: every component of the receiver with an operation of that name runs it.</summary>
public sealed class MessageBus
{
    private readonly World _world;
    /// <summary>
    /// A null value means the search was made and nothing matched.
    /// </summary>
    private readonly Dictionary<(Type, string, MessageArgKind, Type?, bool), Invoker?> _cache = new();
    private readonly List<List<Component>> _copies = new();
    /// <summary>
    /// How many Sends are running inside one another, and so the index of the copy the next one may
    /// use.
    /// </summary>
    private int _depth;

    internal MessageBus(World world) => _world = world;

    public void Send(SceneObject target, string message, MessageArg arg)
    {
        if (target.Destroyed || !target.IsShownInScene) return; // an inactive object gets nothing
        bool any = false;
        // a copy, since a receiver may add or remove components; one reusable list per nesting depth
        if (_depth == _copies.Count) _copies.Add(new List<Component>(8));
        var list = _copies[_depth++];
        list.Clear();
        list.AddRange(target.Components);
        try
        {
            // The |= does not short-circuit, so later components still get the message after one
            // has received it.
            for (int i = 0; i < list.Count; i++) any |= Deliver(list[i], message, arg);
        }
        finally
        {
            // Clearing drops the references to the components; the depth must fall even on an
            // exception, or later Sends would use the wrong list.
            list.Clear();
            _depth--;
        }
        if (!any && !StandsIn(target, message)) _world.Log.Fault($"Send {message} has no receiver on \"{target.Name}\"");
    }

    // a message nothing receives reaches the object's stand-in, if it has one (a fixture's placeholder for a controller)
    private static bool StandsIn(SceneObject target, string message)
    {
        var stand = target.GetOrNull<StandIn>();
        if (stand == null) return false;
        stand.Got(message);
        return true;
    }

    /// <summary>Whether a component of this type receives the message by name (an operation of that name taking at most one value).</summary>
    internal static bool Receives(Type type, string message)
    {
        if (type == typeof(StandIn)) return true;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == message && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1) return true;
        return false;
    }

    private bool Deliver(Component c, string message, MessageArg arg)
    {
        {
            // An earlier receiver of the same message may have destroyed this component while it
            // was still in the copy.
            if (c.Destroyed) return false;
            var inv = Resolve(c.GetType(), message, arg, routinesOnly: false);
            if (inv == null) return false;
            object? result;
            try { result = inv.Invoke(c, arg); }
            catch (Exception e) { Guard.Report(_world, c, message, e); return true; }
            if (result is IEnumerator<Wait> routine && c is Behaviour b) _world.Routines.Start(b, routine, message);
            return true;
        }
    }

    /// <summary>The operation a message or routine name reaches on a type, or null. Cached per type and name.</summary>
    internal Invoker? Resolve(Type type, string name, MessageArg arg, bool routinesOnly)
    {
        // The other kinds already fix the value's type, so only Other needs it in the key; it
        // stays null for a null value.
        var argType = arg.Kind == MessageArgKind.Other ? arg.Ref?.GetType() : null;
        var key = (type, name, arg.Kind, argType, routinesOnly);
        if (_cache.TryGetValue(key, out var inv)) return inv;
        inv = Find(type, name, arg, argType, routinesOnly);
        _cache[key] = inv;
        return inv;
    }

    private static Invoker? Find(Type type, string name, MessageArg arg, Type? argType, bool routinesOnly)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? none = null, match = null;
        // Goes from the most derived type upwards and keeps the first hit of each sort, so an
        // override wins over its base. Stopping at Component keeps the engine's own methods there
        // out of reach of messages.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // Reading each level separately also finds private methods of base classes, which
            // GetMethods on the derived type leaves out.
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                if (routinesOnly && !typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && match == null && Accepts(ps[0].ParameterType, arg, argType)) match = m;
            }
        }
        // An argument prefers a method that accepts it and otherwise falls back to the
        // parameterless one, dropping the value. With Whole 3, Hit(float) is chosen over Hit();
        // without an argument, Hit(float) alone gives null.
        var chosen = arg.Kind == MessageArgKind.None ? none : match ?? none;
        return chosen == null ? null : new Invoker(chosen);
    }

    /// <summary>
    /// A whole number may widen to float, but a float is not offered to an int parameter. A null
    /// value fits any parameter that is not a value type.
    /// </summary>
    private static bool Accepts(Type p, MessageArg arg, Type? argType) => arg.Kind switch
    {
        MessageArgKind.None => false,
        MessageArgKind.Text => p == typeof(string) || p == typeof(object),
        MessageArgKind.SceneObject => p == typeof(SceneObject) || p == typeof(Transform) || p == typeof(object),
        MessageArgKind.Whole => p == typeof(int) || p == typeof(float) || p == typeof(object),
        MessageArgKind.Number => p == typeof(float) || p == typeof(object),
        _ => argType == null ? !p.IsValueType : p.IsAssignableFrom(argType),
    };
}

namespace AlienBox.Engine;

/// <summary>
/// A piece of game logic on a scene object. The engine calls the lifecycle operations below through
/// its one guarded call site; routines started here stop when the object is deactivated or the
/// component destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool Registered;
    internal bool EnabledNotified;
    internal readonly BehaviourKind Kind;

    protected Behaviour() => Kind = BehaviourKind.Of(GetType());

    // lifecycle
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnSceneStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDestroyed() { }

    // pointer events over this object's collider: press, each frame while held, release
    protected internal virtual void OnPress() { }
    protected internal virtual void OnDrag() { }
    protected internal virtual void OnRelease() { }

    // trigger contacts
    protected internal virtual void OnContactEnter(Collider other) { }
    protected internal virtual void OnContactExit(Collider other) { }

    /// <summary>Starts a timed routine; its first step runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => world.Routines.Start(this, routine, null);

    /// <summary>Starts the routine operation of this component with that name, with an optional parameter.</summary>
    public RoutineHandle StartRoutine(string routineName, object? parameter = null) => world.Routines.StartByName(this, routineName, parameter, true);

    public void StopRoutine(string routineName) => world.Routines.StopByName(this, routineName);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The pair of StopRoutine(name): a component stops its own routines, by name or by handle")]
    public void StopRoutine(RoutineHandle handle) => handle.Stop();
    public void StopAllRoutines() => world.Routines.StopAll(this);

    public void Send(string message) => Object.Send(message);
    public void Send(string message, object? arg) => Object.Send(message, arg);

    internal override void OnEnabledChanged() => world.Behaviours.EnabledChanged(this);
    internal override void OnActiveInHierarchyChanged(bool active) => world.Behaviours.ActiveChanged(this, active);
}

/// <summary>Which lifecycle operations a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourKind
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourKind> Cache = new();
    public bool HasUpdate, HasStart, HasDrag;

    public static BehaviourKind Of(Type t) => Cache.GetOrAdd(t, static type => new BehaviourKind
    {
        HasUpdate = Overrides(type, nameof(Behaviour.OnFrame)),
        HasStart = Overrides(type, nameof(Behaviour.OnSceneStart)),
        HasDrag = Overrides(type, nameof(Behaviour.OnDrag)),
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

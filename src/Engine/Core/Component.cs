namespace AlienBox.Engine;

/// <summary>Anything on a scene object: transforms, colliders, renderers, cameras and game behaviours.</summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal World? OwnerWorld;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "A component's scene object is its Object: the engine's word for it (docs/naming.md)")]
    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object?.Name ?? "";
    internal World world => OwnerWorld ?? World.Current;

    /// <summary>True until the component (or its object) has been destroyed; a plain instance made without an object stays alive.</summary>
    public bool IsAlive => !Destroyed && (Object == null || !Object.Destroyed);

    /// <summary>Null-safe liveness check: <c>Component.Alive(x)</c>.</summary>
    public static bool Alive(Component? c) => c != null && c.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object != null && !Destroyed) OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Object != null && Object.IsShownInScene;

    /// <summary>A component of this object: there, or the step ends with a fault naming the object and the type.</summary>
    public T Get<T>() where T : class => Object.Get<T>();
    public T GetBelow<T>(bool includeInactive = false) where T : class => Object.GetBelow<T>(includeInactive);
    public T? GetOrNull<T>() where T : class => Object.GetOrNull<T>();
    public T? GetBelowOrNull<T>(bool includeInactive = false) where T : class => Object.GetBelowOrNull<T>(includeInactive);
    public T? GetAboveOrNull<T>() where T : class => Object.GetAboveOrNull<T>();
    public bool HasTag(string tag) => Object.Tag == tag;

    // engine hooks: added to an object, removed from it, the object's active state or enabled flag changed
    internal virtual void OnAttached() { }
    internal virtual void OnDetached() { }
    internal virtual void OnEnabledChanged() { }
    internal virtual void OnActiveInHierarchyChanged(bool active) { }

    /// <summary>Destroys at the end of the frame; a second destroy does nothing.</summary>
    public static void Destroy(SceneObject? g) { if (g != null) g.OwnerWorld.Objects.QueueDestroy(g); }

    public static void Destroy(Component? c)
    {
        if (c == null) return;
        if (c is Transform t) { Destroy(t.Object); return; }
        c.world.Objects.QueueDestroy(c);
    }

    public static SceneObject Spawn(Prefab prefab) => World.Current.Scenes.Spawn(prefab, null);
    public static SceneObject Spawn(Prefab prefab, Transform? parent) => World.Current.Scenes.Spawn(prefab, parent);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

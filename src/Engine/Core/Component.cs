namespace AlienBox.Engine;

/// <summary>Anything on a scene object: transforms, colliders, renderers, cameras and game behaviours.</summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal World? OwnerWorld;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject?.name ?? "";
    internal World world => OwnerWorld ?? World.Current;

    /// <summary>True until the component (or its object) has been destroyed; a plain instance made without an object stays alive.</summary>
    public bool IsAlive => !Destroyed && (gameObject == null || !gameObject.Destroyed);

    /// <summary>Null-safe liveness check: <c>Component.Alive(x)</c>.</summary>
    public static bool Alive(Component? c) => c != null && c.IsAlive;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && !Destroyed) OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !Destroyed && gameObject != null && gameObject.activeInHierarchy;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => gameObject.tag == tag;

    // engine hooks: added to an object, removed from it, the object's active state or enabled flag changed
    internal virtual void OnAttached() { }
    internal virtual void OnDetached() { }
    internal virtual void OnEnabledChanged() { }
    internal virtual void OnActiveInHierarchyChanged(bool active) { }

    /// <summary>Destroys at the end of the frame; a second destroy does nothing.</summary>
    public static void Destroy(GameObject? g) { if (g != null) g.OwnerWorld.Objects.QueueDestroy(g); }

    public static void Destroy(Component? c)
    {
        if (c == null) return;
        if (c is Transform t) { Destroy(t.gameObject); return; }
        c.world.Objects.QueueDestroy(c);
    }

    /// <summary>Marks an object (with everything below it) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject g) => g.OwnerWorld.Scenes.MarkSurvivor(g);

    public static GameObject Instantiate(Prefab prefab) => World.Current.Scenes.Instantiate(prefab, null);
    public static GameObject Instantiate(Prefab prefab, Transform? parent) => World.Current.Scenes.Instantiate(prefab, parent);

    public override string ToString() => $"{name} ({GetType().Name})";
}

/*
 * Keeps a scene node's component list, its transform and a cached flag for being active in the
 * hierarchy. The constructor wires up the transform and registers the object with its world;
 * SetActive then pushes changes of the flag down the tree through RecomputeActive. Component
 * look-ups scan the list directly and pass over destroyed entries, while adding components and
 * sending messages are handed to the world's services.
 */
namespace AlienBox.Engine;

/// <summary>A named node of the scene graph with a transform and components.</summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    /// <summary>
    /// Own flag and parent's flag combined. RecomputeActive and InitActive write it, so after a
    /// change of parent one of them has to run or the value goes stale.
    /// </summary>
    private bool _hierActive = true;
    internal readonly List<Component> Components = new(4);
    internal Scene? OwnerScene;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal long CreationIndex;
    internal readonly World OwnerWorld;

    public string name;
    public string tag = "Untagged";
    private int _layer;

    public Transform transform { get; }

    public GameObject(string name = "New Game Object") : this(World.Current, name, World.Current.Scenes.ActiveScene) { }

    internal GameObject(World world, string name, Scene? scene)
    {
        OwnerWorld = world;
        this.name = name;
        // The transform gets its object and world by hand, and Register comes last, so the
        // registry receives an object whose transform and component list are already usable.
        transform = new Transform();
        transform.gameObject = this;
        transform.OwnerWorld = world;
        Components.Add(transform);
        world.Objects.Register(this, scene);
    }

    public int layer
    {
        get => _layer;
        set => _layer = value;
    }

    public Scene? scene => OwnerScene;
    public bool activeSelf => _activeSelf;
    public bool IsAlive => !Destroyed;
    public static bool Alive(GameObject? g) => g != null && !g.Destroyed;

    /// <summary>Active itself and below active parents (kept up to date, not walked).</summary>
    public bool activeInHierarchy => _hierActive && !Destroyed;

    public void SetActive(bool value)
    {
        // Below an inactive parent a real change is still stored, but the hierarchy flag stays
        // false and no component is told.
        if (_activeSelf == value || Destroyed) return;
        _activeSelf = value;
        RecomputeActive();
    }

    /// <summary>Brings the hierarchy flag of this object and its children up to date and tells their components.</summary>
    internal void RecomputeActive()
    {
        var p = transform.parent;
        // The parent's flag already sums up all its ancestors, so one step up is enough, provided
        // parents are updated before their children.
        bool now = _activeSelf && !Destroyed && (p == null || p.gameObject._hierActive);
        if (now == _hierActive) return; // children depend on this flag only
        // Stored before the hooks run, so a component asking activeInHierarchy sees the new state,
        // and the children below compute from it.
        _hierActive = now;
        // An index loop, since a hook that adds a component would make foreach throw; the added
        // one is reached in the same pass.
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (!c.Destroyed) c.OnActiveInHierarchyChanged(now);
        }
        var kids = transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.RecomputeActive();
    }

    /// <summary>Sets the flags of a freshly built object without telling anyone (scene building).</summary>
    internal void InitActive(bool activeSelf)
    {
        // Reads the parent's cached flag and leaves the children alone, so a tree has to be
        // initialised from the top down, after parenting.
        _activeSelf = activeSelf;
        var p = transform.parent;
        _hierActive = activeSelf && (p == null || p.gameObject._hierActive);
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be a base class or an interface; with several matches the earliest in the list
        // wins.
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < Components.Count; i++)
            if (type.IsInstanceOfType(Components[i]) && !Components[i].Destroyed) return Components[i];
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into
        // one list.
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].Destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Stopping here skips the whole branch, as nothing below an inactive object is active in
        // the hierarchy.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: the first child's whole subtree is searched before the second child.
        foreach (var c in transform.Children)
        {
            var r = c.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var c in transform.Children) c.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the search downwards, also looks on inactive
        // objects.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)OwnerWorld.Objects.AddComponent(this, new T(), true);

    public Component AddComponent(Type type)
    {
        // Transform is refused because the object gets its single one in the constructor. The type
        // also needs a public parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return OwnerWorld.Objects.AddComponent(this, (Component)Activator.CreateInstance(type)!, true);
    }

    /// <summary>Finds an active object by name in every loaded scene and among the survivors, in creation order.</summary>
    public static GameObject? Find(string name)
    {
        var objects = World.Current.Objects;
        var g = objects.FindActive(name);
        // Reported even when nothing was found: Guard asks the same registry for a missed name
        // when a null reference fails later.
        objects.NoteLookup(name, null, g);
        return g;
    }

    /// <summary>The scene or prefab file entry this object was built from (null for objects made in code).</summary>
    internal ObjectTemplate? Template;
    /// <summary>The file of <see cref="Template"/>.</summary>
    internal string? TemplateFile;

    public void SendMessage(string message) => OwnerWorld.Messages.Send(this, message, MessageArg.None);
    /// <summary>
    /// Passing null here differs from passing nothing: it can still reach a method with one
    /// parameter, which the overload without an argument does not.
    /// </summary>
    public void SendMessage(string message, object? arg) => OwnerWorld.Messages.Send(this, message, MessageArg.From(arg));

    public override string ToString() => name;
}

using AlienBox.Engine.Hosting;
namespace AlienBox.Engine;

/// <summary>A named node of the scene graph with a transform and components.</summary>
public sealed class SceneObject
{
    private bool _shown = true;
    private bool _hierActive = true;
    internal readonly List<Component> Components = new(4);
    internal Scene? OwnerScene;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal long CreationIndex;
    internal readonly World OwnerWorld;

    public string Name;
    public string Tag = "Untagged";
    private int _layer;

    public Transform Transform { get; }

    public SceneObject(string name = "New Object") : this(World.Current, name, World.Current.Scenes.ActiveScene) { }

    internal SceneObject(World world, string name, Scene? scene)
    {
        OwnerWorld = world;
        this.Name = name;
        Transform = new Transform();
        Transform.Object = this;
        Transform.OwnerWorld = world;
        Components.Add(Transform);
        world.Objects.Register(this, scene);
    }

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    public Scene? scene => OwnerScene;
    public bool IsShown => _shown;
    public bool IsAlive => !Destroyed;
    public static bool Alive(SceneObject? g) => g != null && !g.Destroyed;

    /// <summary>Active itself and below active parents (kept up to date, not walked).</summary>
    public bool IsShownInScene => _hierActive && !Destroyed;

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    public void SetShown(bool value)
    {
        if (_shown == value || Destroyed) return;
        _shown = value;
        RecomputeActive();
    }

    /// <summary>Brings the hierarchy flag of this object and its children up to date and tells their components.</summary>
    internal void RecomputeActive()
    {
        var p = Transform.Parent;
        bool now = _shown && !Destroyed && (p == null || p.Object._hierActive);
        if (now == _hierActive) return; // children depend on this flag only
        _hierActive = now;
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (!c.Destroyed) c.OnActiveInHierarchyChanged(now);
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].Object.RecomputeActive();
    }

    /// <summary>Sets the flags of a freshly built object without telling anyone (scene building).</summary>
    internal void InitActive(bool IsShown)
    {
        _shown = IsShown;
        var p = Transform.Parent;
        _hierActive = IsShown && (p == null || p.Object._hierActive);
    }

    /// <summary>The component of that type: there, or the step ends with a fault naming this object and the type.</summary>
    public T Get<T>() where T : class => GetOrNull<T>() ?? throw new MissingThing(Name, typeof(T).Name);

    /// <summary>The component of that type on this object or below it: there, or the step ends with a fault naming both.</summary>
    public T GetBelow<T>(bool includeInactive = false) where T : class =>
        GetBelowOrNull<T>(includeInactive) ?? throw new MissingThing(Name, typeof(T).Name, below: true);

    /// <summary>The component of that type, or null where its absence is expected.</summary>
    public T? GetOrNull<T>() where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].Destroyed) return t;
        return null;
    }

    public Component? GetOrNull(Type type)
    {
        for (int i = 0; i < Components.Count; i++)
            if (type.IsInstanceOfType(Components[i]) && !Components[i].Destroyed) return Components[i];
        return null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].Destroyed) into.Add(t);
    }

    public T[] GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list.ToArray();
    }

    public T? GetBelowOrNull<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsShownInScene) return null;
        var own = GetOrNull<T>();
        if (own != null) return own;
        foreach (var c in Transform.Children)
        {
            var r = c.Object.GetBelowOrNull<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetAllBelow<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsShownInScene) return;
        GetAll(into);
        foreach (var c in Transform.Children) c.Object.GetAllBelow(into, includeInactive);
    }

    public T? GetAboveOrNull<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetOrNull<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T Add<T>() where T : Component, new() => (T)OwnerWorld.Objects.Add(this, new T(), true);

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        return OwnerWorld.Objects.Add(this, (Component)Activator.CreateInstance(type)!, true);
    }

    /// <summary>Finds an active object by name in every loaded scene and among the survivors, in creation order.</summary>
    /// <summary>An active object by name: there, or the step ends with a fault naming it.</summary>
    public static SceneObject Named(string name) => Find(name) ?? throw new MissingThing(name);

    /// <summary>An active object by name, or null where its absence is expected.</summary>
    public static SceneObject? Find(string name)
    {
        var objects = World.Current.Objects;
        var g = objects.FindActive(name);
        objects.NoteLookup(name, null, g);
        return g;
    }

    /// <summary>The scene or prefab file entry this object was built from (null for objects made in code).</summary>
    internal ObjectTemplate? Template;
    /// <summary>The file of <see cref="Template"/>.</summary>
    internal string? TemplateFile;

    public void Send(string message) => OwnerWorld.Messages.Send(this, message, MessageArg.None);
    public void Send(string message, object? arg) => OwnerWorld.Messages.Send(this, message, MessageArg.From(arg));

    public override string ToString() => Name;
}

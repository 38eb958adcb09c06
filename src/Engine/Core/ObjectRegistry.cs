namespace AlienBox.Engine;

/// <summary>Every scene object of the world, in creation order, and the destroy queue.</summary>
public sealed class ObjectRegistry
{
    private readonly World _world;
    private readonly List<SceneObject> _objects = new(256);
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private long _nextIndex;
    private bool _dirtyList;
    internal int BatchDepth;

    internal ObjectRegistry(World world) => _world = world;

    /// <summary>All live objects in creation order (active or not). Do not keep the list.</summary>
    public IReadOnlyList<SceneObject> All => _objects;

    internal void Register(SceneObject g, Scene? scene)
    {
        g.CreationIndex = _nextIndex++;
        g.OwnerScene = scene;
        _objects.Add(g);
    }

    public SceneObject? FindActive(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var g = _objects[i];
            if (!g.Destroyed && g.Name == name && g.IsShownInScene) return g;
        }
        return null;
    }

    /// <summary>
    /// Told of every look-up game code makes by name (<see cref="SceneObject.Find"/>) or by path below an
    /// object (<see cref="Transform.Find"/>), and of what it found; null (the default) costs one test a look-up.
    /// </summary>
    public IFindRecorder? FindRecorder { get; set; }

    /// <summary>A look-up of game code: recorded when a recorder listens.</summary>
    internal void NoteLookup(string name, SceneObject? from, SceneObject? found) => FindRecorder?.Looked(name, from, found);

    /// <summary>Every live object of that name, active or not (scripts use it).</summary>
    public void FindAll(string name, List<SceneObject> into)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var g = _objects[i];
            if (!g.Destroyed && g.Name == name) into.Add(g);
        }
    }

    internal Component Add(SceneObject g, Component c, bool notify)
    {
        if (g.Destroyed) throw new InvalidOperationException($"\"{g.Name}\" has been destroyed");
        c.Object = g;
        c.OwnerWorld = _world;
        g.Components.Add(c);
        c.OnAttached();
        if (c is Behaviour b) _world.Behaviours.Add(b, notify && BatchDepth == 0);
        return c;
    }

    internal void QueueDestroy(SceneObject g)
    {
        if (g.Destroyed || g.DestroyQueued) return;
        g.DestroyQueued = true;
        _destroyObjects.Add(g);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.Destroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    /// <summary>The end-of-frame destroys.</summary>
    internal void ApplyDestroys()
    {
        // destroy handlers may queue more: run until the queue is empty
        for (int round = 0; round < 16 && (_destroyComponents.Count > 0 || _destroyObjects.Count > 0); round++)
        {
            if (_destroyComponents.Count > 0)
            {
                var cs = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var gs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var g in gs) DestroyNow(g);
            }
        }
        if (_dirtyList) Compact();
    }

    internal void DestroyNow(SceneObject g)
    {
        if (g.Destroyed) return;
        var kids = g.Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].Object);
        for (int i = g.Components.Count - 1; i >= 0; i--)
        {
            var c = g.Components[i];
            if (c is Transform) continue;
            DestroyComponentNow(c);
        }
        g.Destroyed = true;
        g.Transform.Destroyed = true;
        g.Transform.Parent?.Children.Remove(g.Transform);
        _dirtyList = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c is Behaviour b) _world.Behaviours.Destroying(b);
        c.Destroyed = true;
        c.OnDetached();
        // a plain instance (made without an object) has no object to leave
        c.Object?.Components.Remove(c);
        // Object stays set, so that late calls on a dead component report rather than crash the engine
    }

    private void Compact()
    {
        _objects.RemoveAll(static g => g.Destroyed);
        _dirtyList = false;
    }
}

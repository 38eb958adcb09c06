namespace AlienBox.Engine;

/// <summary>Listens to the look-ups of game code (tests record the names a playthrough asks for).</summary>
public interface IFindRecorder
{
    /// <summary>
    /// <paramref name="name"/> was looked up (a path when <paramref name="from"/> is the object it is below);
    /// <paramref name="found"/> is what was found, or null.
    /// </summary>
    void Looked(string name, SceneObject? from, SceneObject? found);
}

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

/// <summary>Game behaviours in registration order: creation, enabling, scene start and the frame operation.</summary>
public sealed class BehaviourRegistry
{
    private readonly World _world;
    private readonly List<Behaviour> _all = new(256);
    private readonly List<Behaviour> _batch = new();
    private bool _dirty;

    internal BehaviourRegistry(World world) => _world = world;

    internal int Count => _all.Count;

    internal void Add(Behaviour b, bool notifyNow)
    {
        b.Registered = true;
        _all.Add(b);
        if (notifyNow) Created(b);
        else _batch.Add(b);
    }

    /// <summary>Tells a batch of freshly built behaviours (a scene or a prefab) that they exist.</summary>
    internal void FlushBatch()
    {
        if (_batch.Count == 0) return;
        var list = _batch.ToArray();
        _batch.Clear();
        foreach (var b in list) Created(b);
    }

    private void Created(Behaviour b)
    {
        if (b.Destroyed || b.Awoken) return;
        b.Awoken = true;
        Call(b, LifecycleOp.Created);
        if (b.IsActiveAndEnabled && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            Call(b, LifecycleOp.Enabled);
        }
    }

    internal void EnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !b.Object.IsShownInScene) return;
        Notify(b, b.Enabled);
    }

    internal void ActiveChanged(Behaviour b, bool active)
    {
        if (!active) _world.Routines.StopAll(b);
        if (!b.Awoken || !b.Enabled) return;
        Notify(b, active);
    }

    private void Notify(Behaviour b, bool on)
    {
        if (on == b.EnabledNotified) return;
        b.EnabledNotified = on;
        Call(b, on ? LifecycleOp.Enabled : LifecycleOp.Disabled);
    }

    internal void Destroying(Behaviour b)
    {
        _world.Routines.StopAll(b);
        if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Call(b, LifecycleOp.Disabled);
        }
        if (b.Awoken) Call(b, LifecycleOp.Destroyed);
        _dirty = true;
    }

    /// <summary>Start of every behaviour that is active and enabled and has not started.</summary>
    internal void StartPass()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.Started || b.Destroyed || !b.Awoken || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            if (b.Kind.HasStart) Call(b, LifecycleOp.SceneStart);
        }
    }

    /// <summary>The frame operation of every started, enabled behaviour on an active object.</summary>
    internal void UpdatePass()
    {
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _all[i];
            if (!b.Kind.HasUpdate || !b.Started || b.Destroyed || !b.IsActiveAndEnabled) continue;
            Call(b, LifecycleOp.Frame);
        }
    }

    internal void Compact()
    {
        if (!_dirty) return;
        _all.RemoveAll(static b => b.Destroyed);
        _dirty = false;
    }

    internal void Call(Behaviour b, LifecycleOp op)
    {
        try
        {
            switch (op)
            {
                case LifecycleOp.Created: b.OnCreated(); break;
                case LifecycleOp.Enabled: b.OnEnabled(); break;
                case LifecycleOp.Disabled: b.OnDisabled(); break;
                case LifecycleOp.SceneStart: b.OnSceneStart(); break;
                case LifecycleOp.Frame: b.OnFrame(); break;
                case LifecycleOp.Destroyed: b.OnDestroyed(); break;
                case LifecycleOp.Press: b.OnPress(); break;
                case LifecycleOp.Drag: b.OnDrag(); break;
                case LifecycleOp.Release: b.OnRelease(); break;
            }
        }
        catch (Exception e)
        {
            Guard.Report(_world, b, OpName(op), e);
        }
    }

    internal void CallTrigger(Behaviour b, Collider other, bool enter)
    {
        try
        {
            if (enter) b.OnContactEnter(other); else b.OnContactExit(other);
        }
        catch (Exception e)
        {
            Guard.Report(_world, b, enter ? "OnContactEnter" : "OnContactExit", e);
        }
    }

    private static string OpName(LifecycleOp op) => op switch
    {
        LifecycleOp.Created => "OnCreated",
        LifecycleOp.Enabled => "OnEnabled",
        LifecycleOp.Disabled => "OnDisabled",
        LifecycleOp.SceneStart => "OnSceneStart",
        LifecycleOp.Frame => "OnFrame",
        LifecycleOp.Destroyed => "OnDestroyed",
        LifecycleOp.Press => "OnPress",
        LifecycleOp.Drag => "OnDrag",
        _ => "OnRelease",
    };
}

internal enum LifecycleOp : byte { Created, Enabled, Disabled, SceneStart, Frame, Destroyed, Press, Drag, Release }

namespace AlienBox.Engine;

/// <summary>The build list, the loaded scene, the survivors and deferred scene loads.</summary>
public sealed class SceneSystem
{
    private readonly World _world;
    private readonly List<SceneEntry> _build = new();
    private int _pending = -1;
    private readonly Dictionary<string, Prefab> _prefabs = new(StringComparer.Ordinal);

    internal SceneSystem(World world)
    {
        _world = world;
        Survivors = new Scene("KeepAcrossLoads", -1) { IsSurvivors = true };
        ActiveScene = new Scene("(none)", -1);
    }

    public Scene ActiveScene { get; private set; }
    public Scene Survivors { get; }
    public IReadOnlyList<SceneEntry> BuildList => _build;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built and started (hosts and scripts watch it).</summary>
    public event Action<Scene>? SceneLoaded;

    public void SetBuildList(IEnumerable<SceneEntry> entries)
    {
        _build.Clear();
        _build.AddRange(entries);
    }

    public void AddPrefab(Prefab p) => _prefabs[p.Name] = p;
    public Prefab? GetPrefab(string name) => _prefabs.TryGetValue(name, out var p) ? p : null;
    public IEnumerable<Prefab> Prefabs => _prefabs.Values;

    public int IndexOf(string sceneName)
    {
        for (int i = 0; i < _build.Count; i++) if (_build[i].Name == sceneName) return i;
        return -1;
    }

    /// <summary>Asks for a load at the end of the frame; the last request of a frame wins.</summary>
    public void Load(string sceneName)
    {
        int i = IndexOf(sceneName);
        if (i < 0) { _world.Log.Fault($"Scene '{sceneName}' couldn't be loaded because it is not in the build list"); return; }
        _pending = i;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count) { _world.Log.Fault($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list"); return; }
        _pending = buildIndex;
    }

    public bool LoadPending => _pending >= 0;

    /// <summary>Loads at once (hosts use it for the first scene).</summary>
    public void LoadNow(int buildIndex)
    {
        _pending = buildIndex;
        ApplyLoad();
    }

    internal void ApplyLoad()
    {
        if (_pending < 0) return;
        var entry = _build[_pending];
        var index = _pending;
        _pending = -1;
        // every object not marked to survive goes
        var all = _world.Objects.All;
        var doomed = new List<SceneObject>();
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (g.OwnerScene != Survivors && g.Transform.Parent == null) doomed.Add(g);
        }
        foreach (var g in doomed) _world.Objects.DestroyNow(g);
        _world.Objects.ApplyDestroys();
        _world.Behaviours.Compact();
        var scene = new Scene(entry.Name, index);
        ActiveScene = scene;
        LoadCount++;
        _world.Objects.BatchDepth++;
        try { entry.Build(_world, scene); }
        finally { _world.Objects.BatchDepth--; }
        _world.Behaviours.FlushBatch();
        // a new scene runs its scene start before it is first drawn
        _world.Behaviours.StartPass();
        _world.Log.Write($"Loaded scene {entry.Name}");
        SceneLoaded?.Invoke(scene);
    }

    internal void MarkSurvivor(SceneObject g)
    {
        var root = g.Transform.Root.Object;
        SetScene(root.Transform, Survivors);
    }

    private static void SetScene(Transform t, Scene s)
    {
        t.Object.OwnerScene = s;
        foreach (var c in t.Children) SetScene(c, s);
    }

    internal SceneObject Spawn(Prefab prefab, Transform? parent)
    {
        _world.Objects.BatchDepth++;
        SceneObject g;
        try { g = prefab.Builder(_world, parent); }
        finally { _world.Objects.BatchDepth--; }
        if (_world.Objects.BatchDepth == 0) _world.Behaviours.FlushBatch();
        return g;
    }
}

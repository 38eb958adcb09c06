using AlienBox.Engine.Hosting;
namespace AlienBox.Engine;

/// <summary>
/// One running game: the scene graph, its clock and every engine system, stepped one frame at a time
/// on one thread. Game code reaches it through <see cref="Current"/>, which the host sets.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    public static World Current => _current ?? throw new InvalidOperationException("No game world runs on this thread");
    public static World? CurrentOrNull => _current;

    private object?[] _slots = new object?[16];

    public WorldOptions Options { get; }
    public GameLog Log { get; } = new();
    public Clock Clock { get; } = new();
    public GameRandom Random { get; }
    public ObjectRegistry Objects { get; }
    public BehaviourRegistry Behaviours { get; }
    public RoutineScheduler Routines { get; }
    public MessageBus Messages { get; }
    public SceneSystem Scenes { get; }
    public InputSystem Input { get; }
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The player's pointer (the mouse or a finger), not a memory address")]
    public PointerRouter Pointer { get; }
    public PhysicsWorld Physics { get; }
    public CameraRegistry Cameras { get; }
    public RenderRegistry Render { get; }
    public TweenEngine Tweens { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public SettingsStore Settings { get; }
    public WebOpener Web { get; }
    public AssetDb Assets { get; }
    public DeferredCalls Deferred { get; }
    public UISystem UI { get; }
    public AdsLayer Ads { get; }
    public Photographer Photos { get; }
    public Phrasebook Phrases { get; } = new();
    internal FaultRepeats Repeats { get; }

    /// <summary>Fault lines in the log since the world began (guarded exceptions, missing objects and targets).</summary>
    public int FaultCount => Log.FaultCount;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Random = new GameRandom(Options.Seed);
        Objects = new ObjectRegistry(this);
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineScheduler(this);
        Messages = new MessageBus(this);
        Scenes = new SceneSystem(this);
        // in this order: a system may ask for the ones made before it
        Input = new InputSystem(this);
        Cameras = new CameraRegistry(this);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Pointer = new PointerRouter(this);
        Render = new RenderRegistry(this);
        Tweens = new TweenEngine(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Settings = new SettingsStore(this);
        Web = new WebOpener(this);
        Assets = new AssetDb(this);
        Deferred = new DeferredCalls(this);
        Ads = new AdsLayer(this);
        Photos = new Photographer(this);
        Repeats = new FaultRepeats(this);
    }

    /// <summary>Makes this world the current one on this thread until the scope is disposed.</summary>
    public Scope Use() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly World? _previous;
        internal Scope(World w) { _previous = _current; _current = w; }
        public void Dispose() => _current = _previous;
    }

    internal object? GetSlot(int id) => id < _slots.Length ? _slots[id] : null;

    internal void SetSlot(int id, object? value)
    {
        if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        _slots[id] = value;
    }

    /// <summary>
    /// One frame, in the engine's fixed order: input, pointer events, scene start and frame operations,
    /// routines, tweens, animation, trigger contacts, the advertising layer's callbacks and other deferred
    /// deliveries, the photos' results, sound, then destroys and a requested scene load. The host draws after it.
    /// </summary>
    public void Step(long realTicks = Clock.HeadlessFrameTicks)
    {
        var prev = _current;
        _current = this;
        try
        {
            Clock.Advance(realTicks);
            Input.BeginFrame();
            Pointer.Deliver();
            Behaviours.StartPass();
            Behaviours.UpdatePass();
            Routines.Pass();
            Tweens.Advance();
            Animation.Advance();
            Physics.UpdateTriggers();
            Ads.Advance();
            Deferred.Deliver();
            Photos.Deliver();
            Audio.Advance();
            Objects.ApplyDestroys();
            Behaviours.Compact();
            Scenes.ApplyLoad();
            Input.EndFrame();
        }
        finally { _current = prev; }
    }

    public void Dispose()
    {
        Repeats.Flush();
        Audio.Dispose();
        Log.Dispose();
    }
}

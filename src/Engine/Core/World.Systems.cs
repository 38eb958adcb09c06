/*
 * Builds the engine's systems for a world and ties each stage of a frame to the system that does
 * its work. InitSystems must run before the other methods here, since the properties are null
 * until then. The stages are partial methods: if a body is removed, its calls vanish without a
 * compile error and that system silently stops advancing.
 */
namespace AlienBox.Engine;

// The engine's systems, made once per world and stepped in the frame order of World.Step.
public sealed partial class World
{
    public InputSystem Input { get; private set; } = null!;
    public PointerRouter Pointer { get; private set; } = null!;
    public PhysicsWorld Physics { get; private set; } = null!;
    public CameraRegistry Cameras { get; private set; } = null!;
    public RenderRegistry Render { get; private set; } = null!;
    public TweenEngine Tweens { get; private set; } = null!;
    public AnimationSystem Animation { get; private set; } = null!;
    public AudioSystem Audio { get; private set; } = null!;
    public SettingsStore Settings { get; private set; } = null!;
    public WebOpener Web { get; private set; } = null!;
    public AssetDb Assets { get; private set; } = null!;
    public DeferredQueue Deferred { get; private set; } = null!;
    public UISystem UI { get; private set; } = null!;
    public AdsLayer Ads { get; private set; } = null!;

    partial void InitSystems()
    {
        // Each constructor receives a world that is only partly filled: a system assigned further
        // down is still null if an earlier constructor reads it.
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
        Deferred = new DeferredQueue(this);
        Ads = new AdsLayer(this);
    }

    partial void SampleInput() => Input.BeginFrame();
    partial void DeliverPointer() => Pointer.Deliver();
    partial void AdvanceTweens() => Tweens.Advance();
    partial void AdvanceAnimation() => Animation.Advance();
    partial void UpdateTriggers() => Physics.UpdateTriggers();
    partial void DeliverDeferred()
    {
        // Runs ahead of the queue, so whatever it defers can go out in the same frame.
        Ads.Advance();
        Deferred.Deliver();
    }
    partial void AdvanceAudio() => Audio.Advance();
    partial void EndFrame() => Input.EndFrame();
    partial void DisposeSystems() => Audio.Dispose();
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// The fly-in once seen whole: from then on a tap on the flying box brings it straight to its landing.
public partial class scene_1
{
    /// <summary>
    /// The stored setting that remembers that the child has seen the fly-in to its end (1). Until then the
    /// fly-in plays whole; after, a tap on the box during it lands the box at once.
    /// </summary>
    public const string IntroSeenKey = "IntroSeen";

    private RoutineHandle _flyIn;
    private RoutineHandle _captions;
    // the fly-in is running and a tap on the box may end it (the child has seen it whole before)
    private bool _flyInSkippable;

    // The fly-in's start, as the scene starts it: whether a tap may cut it short is read once, now.
    private void StartFlyIn()
    {
        _flyInSkippable = StoredSettings.GetInt(IntroSeenKey) == 1;
        _flyIn = StartRoutine(start());
    }

    // The fly-in has ended by itself: it has been seen whole.
    private void FlyInSeen()
    {
        _flyInSkippable = false;
        if (StoredSettings.GetInt(IntroSeenKey) != 1) StoredSettings.SetInt(IntroSeenKey, 1);
    }

    /// <summary>
    /// A tap on the box during the fly-in (reached by <see cref="FlyInTap"/> on the box's cover, which covers
    /// the closed box): once the fly-in has been seen whole, everything goes where the fly-in leaves it and
    /// the landing's last step runs at once. Before that, and after the landing, a tap does nothing here.
    /// </summary>
    public void SkipFlyIn()
    {
        if (!_flyInSkippable) return;
        _flyInSkippable = false;
        _flyIn.Stop();
        _captions.Stop();

        // the captions have all been shown: the last stays, and TextFunction never runs again
        var text = SceneObject.Named("text");
        text.Get<SpriteRenderer>().sprite = texts[5];
        t = 7;
        Tween.KillAll(text.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 3.82f, 0f);
        text.Transform.LocalScale = new Vector3(1.8f, 2f, 1f);

        // the camera has widened and come down
        var camera = SceneObject.Named("Main Camera").Get<Camera>();
        if (camera.fieldOfView < 60f) camera.fieldOfView = 60f;
        cam = false;
        Tween.KillAll(camera.Transform);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);

        // the flying friend has crossed the sky and its flame is out
        var player = SceneObject.Named("player").Transform;
        Tween.KillAll(player);
        player.LocalPosition = new Vector3(32.1f, 0f, 0f);
        SceneObject.Named("FlameThrower").Get<ParticleSystem>().Stop();

        // the box stands on the shelf, small, bobbing
        var box = SceneObject.Named("Surprise Box").Transform;
        Tween.KillAll(box);
        box.LocalPosition = new Vector3(0f, -0.89f, -1.23f);
        box.LocalAngles = Vector3.Zero;
        box.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        box.Object.Get<TweenAnimation>().Play();

        Landed();
    }
}

/// <summary>
/// On the cover of the surprise box, whose collider covers the whole closed box: a tap on it (its release)
/// asks the unboxing to bring the flying box straight to its landing, which it does only once the fly-in has
/// been seen whole. On release, so that the cover's own button, woken by the landing, takes only the next press.
/// </summary>
public class FlyInTap : Behaviour
{
    protected override void OnRelease() => SceneObject.Named("scene_1").Get<scene_1>().SkipFlyIn();
}

using System.Globalization;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;

namespace AlienBox.Finishers;

/// <summary>
/// What every finisher of the game shares: taps that wait until the child can see what it taps, a look at
/// the game's buttons (each back at its own size once it is let go), and the ancestry tests that say
/// whether a part has reached its bar.
/// </summary>
public abstract class GameFinisher : SceneFinisher
{
    private readonly Dictionary<SceneObject, Vector3> _ownSize = new();

    protected GameFinisher(string scene) : base(scene) { }

    /// <summary>The buttons whose size the scene itself changes (a clue card that zooms, home in the final view): not compared.</summary>
    protected virtual IReadOnlyCollection<string> ResizedByScene => [];

    protected override void SceneEntered()
    {
        // every button that grows under the finger, at the size the scene gives it
        _ownSize.Clear();
        foreach (var g in World.Objects.All)
            if (g.GetOrNull<SpriteButton>() is { } b && b.targetScale != 1f && !ResizedByScene.Contains(g.Name))
                _ownSize[g] = g.Transform.LocalScale;
    }

    /// <summary>How many frames a button must stand still on screen before a patient child taps it.</summary>
    private const int StillFrames = 4;

    /// <summary>A tap once the child can see the object and it has stopped moving (waiting up to max seconds).</summary>
    protected IEnumerable<FinisherMove> TapWhenSeen(string name, string what, float maxSeconds = 10f)
    {
        var still = StandsStill(name);
        bool ready = false;
        yield return WaitFor(() => ready = still(), maxSeconds, $"{name} to show and stand still ({what})");
        if (!ready)
        {
            yield return Stuck($"{name} ({what}) does not show and stand still within {Seconds(maxSeconds)} s: {Where(name)}");
            yield break;
        }
        yield return Tap(name, what);
    }

    /// <summary>Waits until the child can see the object; when it does not show in time, the finisher cannot go on and says where it is.</summary>
    protected IEnumerable<FinisherMove> UntilSeen(string name, float maxSeconds, string what)
    {
        bool seen = false;
        yield return WaitFor(() => seen = Sees(name), maxSeconds, what);
        if (!seen) yield return Stuck($"{name} does not show within {Seconds(maxSeconds)} s ({what}): {Where(name)}");
    }

    /// <summary>A test that holds once the object has been seen at the same screen point for a few frames in a row.</summary>
    protected Func<bool> StandsStill(string name)
    {
        Vector2? last = null;
        int still = 0;
        return () =>
        {
            var g = Find(name);
            var p = g != null && Sees(g) ? ScreenPoint(g) : null;
            still = p != null && last != null && Vector2.Distance(p.Value, last.Value) < 0.5f ? still + 1 : 0;
            last = p;
            return still >= StillFrames;
        };
    }

    /// <summary>Every button the scene began with and that no press holds now, at its own size; else which is not.</summary>
    protected string? ButtonsAtOwnSize()
    {
        foreach (var (g, own) in _ownSize)
        {
            if (!g.IsAlive || !g.IsShownInScene) continue;
            var b = g.GetOrNull<SpriteButton>();
            if (b == null || b.buttonDown) continue;
            var now = g.Transform.LocalScale;
            if (Vector3.Distance(now, own) <= 1e-3f * Math.Max(1f, own.Length())) continue;
            return string.Create(CultureInfo.InvariantCulture,
                $"the button {g.Name} is not back at its own size: {now.X / own.X:0.###} times it, with no press on it");
        }
        return null;
    }

    /// <summary>Where the object is, for a report: shown or not, and its screen point.</summary>
    protected string Where(string name)
    {
        var g = Find(name);
        if (g == null) return $"there is no {name}";
        if (!g.IsShownInScene) return $"{name} is hidden";
        var cam = World.Cameras.CameraFor(g);
        if (cam == null) return $"no camera shows {name}";
        var s = cam.WorldToScreenPoint(g.Transform.Position);
        return string.Create(CultureInfo.InvariantCulture, $"{name} is at screen point ({s.X:0}, {s.Y:0}) (world {g.Transform.Position.X:0.##}, {g.Transform.Position.Y:0.##}), {WhyHidden(g)}");
    }

    /// <summary>Whether the object lies below an object of the given name.</summary>
    protected static bool Below(SceneObject g, string ancestor)
    {
        ArgumentNullException.ThrowIfNull(g);
        for (var t = g.Transform.Parent; t != null; t = t.Parent)
            if (t.Object.Name == ancestor) return true;
        return false;
    }

    /// <summary>How many live objects of that name lie below the named one.</summary>
    protected int CountBelow(string name, string ancestor)
    {
        var all = new List<SceneObject>();
        World.Objects.FindAll(name, all);
        int n = 0;
        foreach (var g in all)
            if (g.IsAlive && Below(g, ancestor)) n++;
        return n;
    }

    /// <summary>The object of that name in the loaded scene, shown or not (the scene's own wiring: a missing one ends the finisher's run).</summary>
    protected SceneObject Obj(string name) => Find(name) ?? throw new InvalidOperationException($"{Scene} has no object {name}");

    /// <summary>The component of the named object (the scene's own wiring: a missing one ends the finisher's run).</summary>
    protected T Part<T>(string name) where T : Component => Obj(name).Get<T>();

    protected static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>The game's finishers by scene, for random play.</summary>
public static class GameFinishers
{
    public static SceneFinishers All() => new SceneFinishers()
        .Add(ConsentFinisher.SceneName, () => new ConsentFinisher())
        .Add(UnboxingFinisher.SceneName, () => new UnboxingFinisher())
        .Add(AssemblyFinisher.SceneName, () => new AssemblyFinisher())
        .Add(GalleryFinisher.SceneName, () => new GalleryFinisher());
}

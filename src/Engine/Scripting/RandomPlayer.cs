using System.Numerics;

namespace AlienBox.Engine.Hosting;

/// <summary>
/// A child at the screen, seeded: weighted taps, drags, swipes, circles and long presses, at random points
/// (now and then just off the screen) or on random objects that take the pointer, and now and then the
/// scene's own way on (a button that leaves the scene). Each gesture is planned as a run of frames (the
/// pointer arrives, presses, moves, lets go) and fed to the input layer one frame at a time, as the
/// script runner feeds it. A gesture aimed at an object that a child could not see (the visibility rule
/// of scripts) is not made: the player pauses instead and names the object in <see cref="HiddenTarget"/>.
/// </summary>
public sealed class RandomPlayer
{
    // weights out of 100: taps most, then drags, swipes, long presses, flicks and circles
    private const int TapWeight = 34, DragWeight = 22, LongPressWeight = 12, SwipeWeight = 16, FlickWeight = 6;
    /// <summary>Out of 1000 gestures, how many try the scene's way on.</summary>
    public const int WayOnPerMille = 15;

    private readonly World _world;
    private readonly System.Random _rnd;
    private readonly List<(Vector2 At, bool Down)> _plan = new(256);
    private readonly List<SceneObject> _targets = new(64);
    private readonly List<SceneObject> _found = new(4);
    private readonly Visibility _sight;
    private int _next;
    private Vector2 _pointer = new(640, 360);

    public RandomPlayer(World world, System.Random random)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(random);
        _world = world;
        _rnd = random;
        _sight = new Visibility(world);
    }

    /// <summary>The gesture planned last.</summary>
    public Gesture Last { get; private set; }

    /// <summary>The object the last planned gesture was aimed at when a child could not have seen it (the gesture was not made), else null.</summary>
    public SceneObject? HiddenTarget { get; private set; }

    /// <summary>Plans the next gesture; <paramref name="wayOn"/> names the buttons that leave scenes.</summary>
    public void Plan(IReadOnlyCollection<string> wayOn) => Plan(wayOn, wayOn);

    /// <summary>
    /// Plans the next gesture: now and then a tap on <paramref name="tapped"/> (the scene's own way on); the
    /// random objects aimed at are never among <paramref name="wayOn"/> (every scene's ways on).
    /// </summary>
    public void Plan(IReadOnlyCollection<string> tapped, IReadOnlyCollection<string> wayOn)
    {
        ArgumentNullException.ThrowIfNull(tapped);
        ArgumentNullException.ThrowIfNull(wayOn);
        _plan.Clear();
        _next = 0;
        HiddenTarget = null;
        if (tapped.Count > 0 && _rnd.Next(1000) < WayOnPerMille && WayOnTarget(tapped, out var w, out var way))
        {
            Last = Gesture.WayOn;
            if (Hidden(way)) return;
            TapAt(w, 1);
            return;
        }
        int roll = _rnd.Next(100);
        Last = roll < TapWeight ? Gesture.Tap
            : roll < TapWeight + DragWeight ? Gesture.Drag
            : roll < TapWeight + DragWeight + LongPressWeight ? Gesture.LongPress
            : roll < TapWeight + DragWeight + LongPressWeight + SwipeWeight ? Gesture.Swipe
            : roll < TapWeight + DragWeight + LongPressWeight + SwipeWeight + FlickWeight ? Gesture.Flick
            : Gesture.Circle;
        Vector2 p;
        if (_rnd.Next(2) == 0 && PickTarget(wayOn, out p, out var aimed))
        {
            if (Hidden(aimed)) return;
        }
        else p = RandomPoint();
        switch (Last)
        {
            case Gesture.Tap: TapAt(p, _rnd.Next(1, 3)); break;
            case Gesture.LongPress: TapAt(p, _rnd.Next(40, 121)); break;
            case Gesture.Drag:
            {
                // to another object now and then, else by a random offset
                Vector2 to = _rnd.Next(3) == 0 && PickTarget(wayOn, out var t, out _) ? t : p + new Vector2(_rnd.Next(-400, 401), _rnd.Next(-300, 301));
                Move(p, to, _rnd.Next(8, 45));
                break;
            }
            case Gesture.Swipe:
            {
                double a = _rnd.Next(4) > 0 ? _rnd.Next(4) * Math.PI / 2 : _rnd.NextDouble() * Math.PI * 2;
                var d = new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * _rnd.Next(30, 121);
                Move(p - d, p + d, _rnd.Next(5, 13));
                break;
            }
            case Gesture.Flick:
            {
                // a quick flick off where it began: pressed, gone 50 to 150 px away within two frames
                double a = _rnd.NextDouble() * Math.PI * 2;
                var d = new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * _rnd.Next(50, 151);
                Move(p, p + d, _rnd.Next(1, 3));
                break;
            }
            default:
            {
                float r = _rnd.Next(35, 110), step = _rnd.Next(2, 9) * (_rnd.Next(2) == 0 ? 1 : -1) * MathF.PI / 180f;
                int frames = _rnd.Next(40, 200);
                Hover(p + new Vector2(r, 0));
                for (int i = 0; i <= frames; i++) _plan.Add((p + r * new Vector2(MathF.Cos(i * step), MathF.Sin(i * step)), true));
                Release();
                break;
            }
        }
    }

    /// <summary>True when a child could not see the object the gesture is aimed at: the gesture becomes a pause and the object is named.</summary>
    private bool Hidden(SceneObject aimed)
    {
        if (_sight.Check(aimed).Visible) return false;
        HiddenTarget = aimed;
        int rest = _rnd.Next(1, 12);
        for (int i = 0; i < rest; i++) _plan.Add((_pointer, false));
        return true;
    }

    /// <summary>Plans a stray poke that lands on none of the named objects: a tap or a short drag at a random point; false when none was found.</summary>
    public bool PlanStray(IReadOnlySet<string> avoid)
    {
        ArgumentNullException.ThrowIfNull(avoid);
        _plan.Clear();
        _next = 0;
        for (int tries = 0; tries < 12; tries++)
        {
            var p = new Vector2(_rnd.Next(0, 1281), _rnd.Next(0, 721));
            if (Hits(p, avoid)) continue;
            if (_rnd.Next(5) < 3) { Last = Gesture.Tap; TapAt(p, 1); }
            else
            {
                Last = Gesture.Drag;
                Move(p, p + new Vector2(_rnd.Next(-150, 151), _rnd.Next(-150, 151)), _rnd.Next(5, 20));
            }
            return true;
        }
        return false;
    }

    /// <summary>Feeds the next planned frame to the input layer; false once the gesture is over (the button is then up).</summary>
    public bool FeedNext()
    {
        if (_next >= _plan.Count) return false;
        var (at, down) = _plan[_next++];
        _pointer = at;
        _world.Input.Feed.SetMouse(at, down);
        return true;
    }

    /// <summary>Plans a plain release where the pointer is (after a bout was cut short).</summary>
    public void LetGo()
    {
        _plan.Clear();
        _next = 0;
        _plan.Add((_pointer, false));
    }

    private void Hover(Vector2 p)
    {
        if (p != _pointer) _plan.Add((p, false));
        _pointer = p;
    }

    private void TapAt(Vector2 p, int held)
    {
        Hover(p);
        for (int i = 0; i < held; i++) _plan.Add((p, true));
        Release();
    }

    private void Move(Vector2 a, Vector2 b, int frames)
    {
        Hover(a);
        _plan.Add((a, true));
        for (int i = 1; i <= frames; i++) _plan.Add((Vector2.Lerp(a, b, i / (float)frames), true));
        Release();
    }

    private void Release()
    {
        var last = _plan.Count > 0 ? _plan[^1].At : _pointer;
        _plan.Add((last, false));
        _pointer = last;
        // a child's pause before the next go
        int rest = _rnd.Next(0, 12);
        for (int i = 0; i < rest; i++) _plan.Add((last, false));
    }

    private Vector2 RandomPoint() =>
        // one go in twenty lands a little off the screen
        _rnd.Next(20) == 0
            ? new Vector2(_rnd.Next(-60, 1341), _rnd.Next(-60, 781))
            : new Vector2(_rnd.Next(0, 1281), _rnd.Next(0, 721));

    /// <summary>
    /// A random object on screen that takes the pointer: a collider that is not a trigger, or a button; not
    /// one of the ways on, which have their own weight, so that scene changes come now and then.
    /// </summary>
    private bool PickTarget(IReadOnlyCollection<string> wayOn, out Vector2 point, out SceneObject target)
    {
        _targets.Clear();
        var all = _world.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (!g.IsShownInScene || !TakesPointer(g) || wayOn.Contains(g.Name)) continue;
            _targets.Add(g);
        }
        while (_targets.Count > 0)
        {
            int k = _rnd.Next(_targets.Count);
            var g = _targets[k];
            if (ObjectLookup.OnScreen(_world, g, out point)) { _targets.Clear(); target = g; return true; }
            _targets.RemoveAt(k);
        }
        point = default;
        target = null!;
        return false;
    }

    private static bool TakesPointer(SceneObject g)
    {
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (c is Collider col && col.Enabled && !col.isTrigger) return true;
            if (c is Button) return true;
        }
        return false;
    }

    private bool WayOnTarget(IReadOnlyCollection<string> names, out Vector2 point, out SceneObject target)
    {
        foreach (var n in names)
        {
            if (ObjectLookup.Find(_world, n, _found, out var g) == LookupResult.Found && ObjectLookup.OnScreen(_world, g!, out point))
            {
                target = g!;
                return true;
            }
        }
        point = default;
        target = null!;
        return false;
    }

    /// <summary>True when a press at p would land on one of the named objects or below one (a canvas element first, as the input layer routes it).</summary>
    private bool Hits(Vector2 p, IReadOnlySet<string> names)
    {
        var element = _world.UI.HitTest(p);
        SceneObject? hit = element?.Object ?? _world.Pointer.Pick(p)?.Object;
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (names.Contains(t.Object.Name)) return true;
        return false;
    }
}

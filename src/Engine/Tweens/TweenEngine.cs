using System.Numerics;

namespace AlienBox.Engine;

/// <summary>What a tween changes. Position and local position are one property for the conflict rule, as are the three rotations.</summary>
internal enum TweenProperty : byte { Position, LocalPosition, Rotation, LocalRotation, LocalAxisAdd, Scale, Alpha }

/// <summary>
/// One tween, pooled and reused. It is its own target: it holds the transform or the coloured thing it
/// changes and writes the value itself through a switch on its property.
/// </summary>
internal sealed class PooledTween
{
    public readonly TweenEngine Engine;
    public int Generation;
    public bool Active, Started, Paused, RealTime, Relative;
    public long Serial;
    public TweenProperty Property;
    public Transform? Transform;
    public IColored? Colored;
    public Component? ColoredComponent; // the coloured thing when it is a component (null otherwise)
    public SceneObject? Owner;           // the object whose tweens this one counts among
    public Vector4 Target;              // the end value (or amount) as given
    public Vector4 From, To;            // read when the delay ends
    public long DelayTicks, DurationTicks, Elapsed, Last;
    public Ease Ease;
    public int Loops;                   // cycles to play; -1 forever
    public LoopType LoopType;
    public Action? Completed;
    public TweenAnimation? Animation;

    public PooledTween(TweenEngine engine) => Engine = engine;

    public int Group => Property switch
    {
        TweenProperty.Position or TweenProperty.LocalPosition => 0,
        TweenProperty.Rotation or TweenProperty.LocalRotation or TweenProperty.LocalAxisAdd => 1,
        TweenProperty.Scale => 2,
        _ => 3,
    };

    public bool SameTarget(PooledTween o) =>
        Property == TweenProperty.Alpha ? ReferenceEquals(Colored, o.Colored) : ReferenceEquals(Transform, o.Transform);

    public bool TargetAlive =>
        Property == TweenProperty.Alpha
            ? Colored != null && (ColoredComponent == null || ColoredComponent.IsAlive)
            : Transform != null && Transform.IsAlive;

    /// <summary>Reads the start value and works out the end value.</summary>
    public void ReadStart()
    {
        var tr = Transform;
        switch (Property)
        {
            case TweenProperty.Position: From = V4(tr!.Position); break;
            case TweenProperty.LocalPosition: From = V4(tr!.LocalPosition); break;
            case TweenProperty.Rotation: From = V4(tr!.Angles); break;
            case TweenProperty.LocalRotation: From = V4(tr!.LocalAngles); break;
            case TweenProperty.LocalAxisAdd:
            {
                var q = tr!.LocalRotation;
                From = new Vector4(q.X, q.Y, q.Z, q.W);
                To = Target; // always an amount turned about the object's own axes
                return;
            }
            case TweenProperty.Scale: From = V4(tr!.LocalScale); break;
            case TweenProperty.Alpha: From = new Vector4(Colored!.color.a, 0, 0, 0); break;
        }
        if (Relative) To = From + Target;
        else if (Property is TweenProperty.Rotation or TweenProperty.LocalRotation)
        {
            // fast mode: the shortest way round on each axis
            To = new Vector4(
                From.X + MathUtil.DeltaAngle(From.X, Target.X),
                From.Y + MathUtil.DeltaAngle(From.Y, Target.Y),
                From.Z + MathUtil.DeltaAngle(From.Z, Target.Z), 0);
        }
        else To = Target;
    }

    /// <summary>Writes the value at eased progress e (exactly the start at 0 and the end at 1).</summary>
    public void Write(float e)
    {
        var tr = Transform;
        switch (Property)
        {
            case TweenProperty.Position: tr!.Position = Lerp3(e); break;
            case TweenProperty.LocalPosition: tr!.LocalPosition = Lerp3(e); break;
            case TweenProperty.Rotation: tr!.Angles = Lerp3(e); break;
            case TweenProperty.LocalRotation: tr!.LocalAngles = Lerp3(e); break;
            case TweenProperty.LocalAxisAdd:
            {
                var start = new Quaternion(From.X, From.Y, From.Z, From.W);
                var turn = MathUtil.Euler(To.X * e, To.Y * e, To.Z * e);
                tr!.LocalRotation = Quaternion.Concatenate(turn, start);
                break;
            }
            case TweenProperty.Scale: tr!.LocalScale = Lerp3(e); break;
            case TweenProperty.Alpha:
            {
                var c = Colored!.color;
                c.a = From.X * (1f - e) + To.X * e;
                Colored.color = c;
                break;
            }
        }
    }

    private Vector3 Lerp3(float e)
    {
        float k = 1f - e;
        return new Vector3(From.X * k + To.X * e, From.Y * k + To.Y * e, From.Z * k + To.Z * e);
    }

    internal static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0);
}

/// <summary>
/// The running tweens of a world, pooled, advanced once a frame on game time (or real time where a
/// tween asks for it). A tween reads its start value when its delay ends and then ends every earlier
/// tween of the same property on the same target.
/// </summary>
public sealed class TweenEngine
{
    private readonly World _world;
    private readonly List<PooledTween> _active = new(256);
    private readonly Stack<PooledTween> _pool = new(256);
    private long _serial;
    private int _count;

    internal TweenEngine(World world) => _world = world;

    /// <summary>Tweens that have not ended: waiting out their delay, playing or paused.</summary>
    public int Count => _count;

    internal TweenHandle Start(TweenProperty property, Transform? Transform, IColored? colored, Vector4 target, float seconds)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new PooledTween(this);
        t.Active = true; t.Started = false; t.Paused = false; t.RealTime = false; t.Relative = false;
        t.Serial = ++_serial;
        t.Property = property;
        t.Transform = Transform;
        t.Colored = colored;
        t.ColoredComponent = colored as Component;
        t.Owner = Transform != null ? Transform.Object : t.ColoredComponent?.Object;
        t.Target = target;
        t.From = default; t.To = default;
        t.DelayTicks = 0;
        t.DurationTicks = Ticks(seconds);
        t.Elapsed = 0;
        t.Last = _world.Clock.GameTicks;
        t.Ease = Ease.OutExpo;
        t.Loops = 1;
        t.LoopType = LoopType.Restart;
        t.Completed = null;
        t.Animation = null;
        _active.Add(t);
        _count++;
        return new TweenHandle(t);
    }

    internal static long Ticks(float seconds) => seconds > 0f ? Clock.ToTicks(seconds) : 0;

    internal void Kill(PooledTween t)
    {
        if (!t.Active) return;
        t.Active = false;
        t.Generation++;
        t.Transform = null; t.Colored = null; t.ColoredComponent = null; t.Owner = null;
        t.Completed = null; t.Animation = null;
        _count--;
        // the slot goes back to the pool when the next pass compacts the list
    }

    internal void SetRealTime(PooledTween t, bool realTime)
    {
        if (t.RealTime == realTime) return;
        t.RealTime = realTime;
        t.Last = realTime ? _world.Clock.RealTicks : _world.Clock.GameTicks;
    }

    /// <summary>Pauses every tween of the object (its moves, turns and scales, and fades of its sprites and images).</summary>
    public void PauseAll(Transform Transform) => SetPaused(Transform, true);

    /// <summary>Lets the paused tweens of the object go on from where they stopped.</summary>
    public void PlayAll(Transform Transform) => SetPaused(Transform, false);

    /// <summary>Ends every tween of the object without completing it.</summary>
    public void KillAll(Transform Transform)
    {
        var g = Transform?.Object;
        if (g == null) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Active && t.Owner == g) Kill(t);
        }
    }

    private void SetPaused(Transform Transform, bool paused)
    {
        var g = Transform?.Object;
        if (g == null) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Active && t.Owner == g) t.Paused = paused;
        }
    }

    /// <summary>The tween pass of a frame.</summary>
    internal void Advance()
    {
        var clock = _world.Clock;
        long game = clock.GameTicks, real = clock.RealTicks;
        // tweens started by a completion handler join this pass (with nothing to catch up on)
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Active) continue;
            if (!t.TargetAlive) { Kill(t); continue; } // its object is gone: end quietly
            long now = t.RealTime ? real : game;
            long delta = now - t.Last;
            t.Last = now;
            if (t.Paused) continue;
            if (delta > 0) t.Elapsed += delta;
            if (!t.Started)
            {
                if (t.Elapsed < t.DelayTicks) continue;
                Begin(t);
            }
            if (Apply(t)) Complete(t);
        }
        Compact();
    }

    private void Begin(PooledTween t)
    {
        t.Started = true;
        t.ReadStart();
        int group = t.Group;
        for (int i = 0; i < _active.Count; i++)
        {
            var o = _active[i];
            if (o.Active && o != t && o.Serial < t.Serial && o.Group == group && o.SameTarget(t)) Kill(o);
        }
        t.Animation?.TweenBegan(t.From);
    }

    /// <summary>Writes the value for the time played; true once the last cycle is over.</summary>
    private static bool Apply(PooledTween t)
    {
        long played = t.Elapsed - t.DelayTicks;
        long dur = t.DurationTicks;
        bool done;
        long cycle;
        float x;
        if (dur <= 0 || (t.Loops >= 0 && played / dur >= t.Loops))
        {
            done = true;
            cycle = Math.Max(t.Loops, 1) - 1;
            x = 1f;
        }
        else
        {
            done = false;
            cycle = played / dur;
            x = (float)((double)(played - cycle * dur) / dur); // the time left over from past cycles carries on
        }
        if (t.LoopType == LoopType.Yoyo && (cycle & 1) == 1) x = 1f - x;
        t.Write(Easing.Evaluate(t.Ease, x));
        return done;
    }

    private void Complete(PooledTween t)
    {
        var action = t.Completed;
        Component? target = (Component?)t.Transform ?? t.ColoredComponent;
        Kill(t); // ended before its handler runs: the handler may start the next tween on the same slot
        if (action == null) return;
        try { action(); }
        catch (Exception e)
        {
            // the one who asked to be told owns the fault; a lambda's owner is unknown, so the target stands in
            var owner = action.Target as Component ?? target;
            Guard.Report(_world, owner, $"OnComplete of the tween on \"{target?.Object?.Name ?? "(nothing)"}\"", e);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Active) _active[w++] = t;
            else _pool.Push(t);
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}

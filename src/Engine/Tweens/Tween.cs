using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A started tween. The setters return the handle so that they chain; on a handle whose tween has
/// ended (completed, killed, or its slot reused) they do nothing.
/// </summary>
public readonly struct TweenHandle
{
    internal readonly PooledTween? T;
    internal readonly int Generation;

    internal TweenHandle(PooledTween t) { T = t; Generation = t.Generation; }

    /// <summary>Not ended yet: waiting out its delay, playing or paused.</summary>
    public bool IsActive => T != null && T.Generation == Generation && T.Active;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !T!.Paused;

    /// <summary>Waits this long before reading the start value (only before the delay has ended).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive && !T!.Started) T.DelayTicks = TweenEngine.Ticks(seconds);
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive) T!.Ease = ease;
        return this;
    }

    /// <summary>Plays count cycles (-1: forever); a yoyo cycle is one way, so 2 goes there and back.</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (!IsActive) return this;
        if (count < 0) count = -1;
        else if (count == 0) count = 1;
        if (count == -1 && T!.DurationTicks == 0) count = 1; // nothing to repeat in no time
        T!.Loops = count;
        T.LoopType = type;
        return this;
    }

    /// <summary>The end value is an amount added to the start value (only before the delay has ended).</summary>
    public TweenHandle SetRelative(bool relative = true)
    {
        if (IsActive && !T!.Started) T.Relative = relative;
        return this;
    }

    /// <summary>Counts real time instead of game time, so that a time scale of 0 does not hold it.</summary>
    public TweenHandle SetRealTime(bool realTime = true)
    {
        if (IsActive) T!.Engine.SetRealTime(T, realTime);
        return this;
    }

    /// <summary>Called once, after the last cycle has written the end value (not on a kill).</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (IsActive) T!.Completed = action;
        return this;
    }

    public TweenHandle Pause()
    {
        if (IsActive) T!.Paused = true;
        return this;
    }

    public TweenHandle Play()
    {
        if (IsActive) T!.Paused = false;
        return this;
    }

    /// <summary>Ends the tween where it is; its completion handler is not called.</summary>
    public void Kill()
    {
        if (IsActive) T!.Engine.Kill(T);
    }
}

/// <summary>The tween operations of a whole object, and the number of tweens running.</summary>
public static class Tween
{
    /// <summary>Pauses every tween of the object: moves, turns, scales and fades of its sprites and images.</summary>
    public static void PauseAll(Transform Transform) { if (Transform != null) Transform.world.Tweens.PauseAll(Transform); }

    public static void PlayAll(Transform Transform) { if (Transform != null) Transform.world.Tweens.PlayAll(Transform); }

    public static void KillAll(Transform Transform) { if (Transform != null) Transform.world.Tweens.KillAll(Transform); }

    /// <summary>Tweens of the current world that have not ended.</summary>
    public static int Count => World.Current.Tweens.Count;
}

/// <summary>
/// Starting tweens: <c>Transform.MoveLocal(new Vector3(0, 1, 0), 0.5f).SetEase(Ease.OutBack);</c>
/// Positions and scales are local to the current parent, except <see cref="Move"/> (world).
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the object to a world position.</summary>
    public static TweenHandle Move(this Transform Transform, Vector3 to, float seconds) =>
        Start(TweenProperty.Position, Transform, to, seconds);

    /// <summary>Moves the object to a position local to its parent.</summary>
    public static TweenHandle MoveLocal(this Transform Transform, Vector3 to, float seconds) =>
        Start(TweenProperty.LocalPosition, Transform, to, seconds);

    /// <summary>Turns the object to world euler angles, the shortest way round on each axis.</summary>
    public static TweenHandle RotateTo(this Transform Transform, Vector3 eulers, float seconds) =>
        Start(TweenProperty.Rotation, Transform, eulers, seconds);

    /// <summary>Turns the object to local euler angles, the shortest way round on each axis.</summary>
    public static TweenHandle RotateLocalTo(this Transform Transform, Vector3 eulers, float seconds) =>
        Start(TweenProperty.LocalRotation, Transform, eulers, seconds);

    /// <summary>Turns the object by euler angles about its own axes, added to the rotation it has when the delay ends.</summary>
    public static TweenHandle RotateLocalAdd(this Transform Transform, Vector3 eulers, float seconds) =>
        Start(TweenProperty.LocalAxisAdd, Transform, eulers, seconds);

    /// <summary>Scales the object to a local scale.</summary>
    public static TweenHandle ScaleTo(this Transform Transform, Vector3 to, float seconds) =>
        Start(TweenProperty.Scale, Transform, to, seconds);

    public static TweenHandle ScaleTo(this Transform Transform, float to, float seconds) =>
        Start(TweenProperty.Scale, Transform, new Vector3(to), seconds);

    /// <summary>Fades the alpha of a sprite, caption or image.</summary>
    public static TweenHandle FadeTo(this IColored colored, float alpha, float seconds)
    {
        if (colored == null) throw new NullReferenceException("a fade was started on a missing sprite or image");
        var c = colored as Component;
        if (c != null && !c.IsAlive) return default;
        var world = c?.world ?? World.Current;
        return world.Tweens.Start(TweenProperty.Alpha, null, colored, new Vector4(alpha, 0, 0, 0), seconds);
    }

    private static TweenHandle Start(TweenProperty property, Transform Transform, Vector3 value, float seconds)
    {
        if (Transform == null) throw new NullReferenceException("a tween was started on a missing object");
        if (!Transform.IsAlive) return default;
        return Transform.world.Tweens.Start(property, Transform, null, PooledTween.V4(value), seconds);
    }
}

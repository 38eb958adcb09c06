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

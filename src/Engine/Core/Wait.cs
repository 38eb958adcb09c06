namespace AlienBox.Engine;

/// <summary>What a timed routine waits for at each step: <c>yield return Wait.Seconds(3f);</c></summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly long Ticks;
    internal readonly IEnumerator<Wait>? Nested;
    internal readonly RoutineHandle Handle;

    private Wait(WaitKind kind, long ticks, IEnumerator<Wait>? nested, RoutineHandle handle)
    {
        Kind = kind; Ticks = ticks; Nested = nested; Handle = handle;
    }

    /// <summary>Resume in the next frame's routine pass.</summary>
    public static Wait Frame => default;

    /// <summary>Resume once N seconds of game time have passed (held while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, Clock.ToTicks(seconds), null, default);

    /// <summary>Resume once N seconds of real time have passed, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, Clock.ToTicks(seconds), null, default);

    /// <summary>Run a nested routine (its first step at once) and resume when it ends.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Routine, 0, nested, default);

    /// <summary>Resume when an already started routine ends.</summary>
    public static Wait For(RoutineHandle running) => new(WaitKind.Handle, 0, null, running);
}

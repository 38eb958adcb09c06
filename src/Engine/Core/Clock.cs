/*
 * Advance moves real and game time on by whole ticks, so long sums do not drift; float seconds are
 * derived only when read. A new time scale takes effect at the next Advance. The static Time class
 * goes through World.Current, so its values follow whichever world is current.
 */
namespace AlienBox.Engine;

/// <summary>
/// Time in whole ticks: 600,000 a second, 10,000 a headless frame, so 180 frames are exactly 3 s.
/// Game time advances by real time times the time scale.
/// </summary>
public sealed class Clock
{
    public const long TicksPerSecond = 600_000;
    public const long HeadlessFrameTicks = TicksPerSecond / 60;

    public long GameTicks { get; private set; }
    public long RealTicks { get; private set; }
    public long DeltaTicks { get; private set; }
    public long RealDeltaTicks { get; private set; }
    public int FrameCount { get; private set; }
    private float _timeScale = 1f;
    private double _carry;

    public float TimeScale
    {
        get => _timeScale;
        // NaN, infinite and negative scales become 0, which stops game time while real time runs
        // on.
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public float Time => (float)((double)GameTicks / TicksPerSecond);
    public float RealTime => (float)((double)RealTicks / TicksPerSecond);
    public float DeltaTime => (float)((double)DeltaTicks / TicksPerSecond);
    public float RealDeltaTime => (float)((double)RealDeltaTicks / TicksPerSecond);

    public static long ToTicks(float seconds) =>
        float.IsFinite(seconds) ? (long)Math.Round((double)seconds * TicksPerSecond) : (seconds > 0 ? long.MaxValue / 4 : 0);

    internal void Advance(long realTicks)
    {
        if (realTicks < 0) realTicks = 0;
        FrameCount++;
        RealDeltaTicks = realTicks;
        RealTicks += realTicks;
        if (_timeScale == 1f) { DeltaTicks = realTicks; _carry = 0; }
        else
        {
            // The lost fraction carries over: at scale 0.5, two steps of 5 real ticks give 2 and
            // then 3 game ticks, not 2 and 2.
            var exact = realTicks * (double)_timeScale + _carry;
            DeltaTicks = (long)Math.Floor(exact);
            _carry = exact - DeltaTicks;
        }
        GameTicks += DeltaTicks;
    }
}

/// <summary>The game's view of the clock.</summary>
public static class Time
{
    public static float time => World.Current.Clock.Time;
    public static float deltaTime => World.Current.Clock.DeltaTime;
    public static float unscaledDeltaTime => World.Current.Clock.RealDeltaTime;
    public static float realtimeSinceStartup => World.Current.Clock.RealTime;
    public static int frameCount => World.Current.Clock.FrameCount;
    public static float timeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }
}

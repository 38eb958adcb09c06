/*
 * Advance moves real and game time on by one frame, and the float properties derive seconds from
 * the tick totals. Summing whole ticks keeps rounding errors from building up.
 */
namespace AlienBox.Engine;

/// <summary>
/// Time in whole ticks: 600,000 a second, 10,000 a headless frame, so 180 frames are exactly 3 s.
/// Game time advances by real time times the time scale.
/// </summary>
public sealed partial class Clock
{
    public const long TicksPerSecond = 600_000;
    public const long HeadlessFrameTicks = TicksPerSecond / 60;

    public long GameTicks { get; private set; }
    public long RealTicks { get; private set; }
    public long DeltaTicks { get; private set; }
    public long RealDeltaTicks { get; private set; }
    public int FrameCount { get; private set; }
    private float _speed = 1f;
    private double _carry;

    public float Speed
    {
        get => _speed;
        // Negative, NaN and infinite speeds become 0, so game time never runs backwards.
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public float Time => (float)((double)GameTicks / TicksPerSecond);
    public float RealTime => (float)((double)RealTicks / TicksPerSecond);
    public float DeltaTime => (float)((double)DeltaTicks / TicksPerSecond);
    public float RealDeltaTime => (float)((double)RealDeltaTicks / TicksPerSecond);

    /// <summary>
    /// Positive infinity gives a quarter of the long range, leaving room for additions; NaN and
    /// negative infinity give 0.
    /// </summary>
    public static long ToTicks(float seconds) =>
        float.IsFinite(seconds) ? (long)Math.Round((double)seconds * TicksPerSecond) : (seconds > 0 ? long.MaxValue / 4 : 0);

    internal void Advance(long realTicks)
    {
        if (realTicks < 0) realTicks = 0;
        FrameCount++;
        RealDeltaTicks = realTicks;
        RealTicks += realTicks;
        if (_speed == 1f) { DeltaTicks = realTicks; _carry = 0; }
        else
        {
            // The fraction lost to Floor goes into the next frame: at speed 0.5, two frames of 3
            // ticks give 1 (carry 0.5), then 2.
            var exact = realTicks * (double)_speed + _carry;
            DeltaTicks = (long)Math.Floor(exact);
            _carry = exact - DeltaTicks;
        }
        GameTicks += DeltaTicks;
    }
}

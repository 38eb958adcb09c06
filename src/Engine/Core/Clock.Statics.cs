namespace AlienBox.Engine;

/// <summary>The game's view of the clock.</summary>
public sealed partial class Clock
{
    /// <summary>Game seconds since the world began.</summary>
    public static float Now => World.Current.Clock.Time;
    /// <summary>Game seconds of this frame (real time times the scale).</summary>
    public static float Delta => World.Current.Clock.DeltaTime;
    /// <summary>Real seconds of this frame, whatever the scale.</summary>
    public static float RealDelta => World.Current.Clock.RealDeltaTime;
    /// <summary>Real seconds since the world began.</summary>
    public static float SinceStart => World.Current.Clock.RealTime;
    /// <summary>Frames stepped since the world began.</summary>
    public static int Frame => World.Current.Clock.FrameCount;
    /// <summary>How fast game time runs against real time (0 holds it).</summary>
    public static float Scale
    {
        get => World.Current.Clock.Speed;
        set => World.Current.Clock.Speed = value;
    }
}

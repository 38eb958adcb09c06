namespace AlienBox.Engine.Hosting;

/// <summary>What the last frame of a host left: keep going, or why to stop.</summary>
public enum HostStatus
{
    Running,
    /// <summary>The script reached its end: exit 0.</summary>
    ScriptEnded,
    /// <summary>A script step failed (<see cref="GameHost.Failure"/>): exit 1.</summary>
    ScriptFailed,
    /// <summary>--frames N frames have run.</summary>
    FrameLimit,
    /// <summary>The game asked to quit.</summary>
    Quit,
}

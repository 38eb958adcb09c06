namespace AlienBox.Engine;

/// <summary>
/// The game's global sound controls: <see cref="Paused"/> silences every source and holds their positions;
/// <see cref="Muted"/> silences the whole mix while every source plays on; <see cref="Volume"/> is the master level.
/// </summary>
public static class Speakers
{
    public static bool Paused
    {
        get => World.Current.Audio.Paused;
        set => World.Current.Audio.Paused = value;
    }

    public static bool Muted
    {
        get => World.Current.Audio.Muted;
        set => World.Current.Audio.Muted = value;
    }

    public static float Volume
    {
        get => World.Current.Audio.Volume;
        set => World.Current.Audio.Volume = value;
    }
}

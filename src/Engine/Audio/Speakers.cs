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

    /// <summary>The level of every source marked music, 0..1 (the grown-ups' music volume).</summary>
    public static float MusicVolume
    {
        get => World.Current.Audio.MusicVolume;
        set => World.Current.Audio.MusicVolume = value;
    }

    /// <summary>The level of every other source, 0..1 (the grown-ups' effects volume).</summary>
    public static float EffectsVolume
    {
        get => World.Current.Audio.EffectsVolume;
        set => World.Current.Audio.EffectsVolume = value;
    }
}

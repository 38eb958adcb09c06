namespace AlienBox.Engine;

/// <summary>
/// The ear of the scene. Its static members are the game's global sound controls: <see cref="pause"/>
/// silences every source and holds their positions; <see cref="mute"/> silences the whole mix while every
/// source plays on; <see cref="volume"/> is the master level. The
/// component itself (usually on the main camera) does nothing else.
/// </summary>
public sealed class AudioListener : Component
{
    public static bool pause
    {
        get => World.Current.Audio.Paused;
        set => World.Current.Audio.Paused = value;
    }

    public static bool mute
    {
        get => World.Current.Audio.Muted;
        set => World.Current.Audio.Muted = value;
    }

    public static float volume
    {
        get => World.Current.Audio.Volume;
        set => World.Current.Audio.Volume = value;
    }
}

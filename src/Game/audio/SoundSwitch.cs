using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The player's sound switch, kept in the stored setting "Sound" (0 = off; missing or any other value = on,
/// so a first launch has sound). Off mutes the whole mix at once: the sound player's sources, the scenes'
/// own sources and the buttons' sounds alike.
/// </summary>
public static class SoundSwitch
{
    public const string Key = "Sound";

    public static bool On => StoredSettings.GetInt(Key, 1) != 0;

    /// <summary>Mutes or unmutes the mix as the stored switch says (at launch, before anything plays).</summary>
    public static void Apply() => Speakers.Muted = !On;

    /// <summary>Flips the switch, stores it and applies it; returns whether sound is on now.</summary>
    public static bool Toggle()
    {
        bool on = !On;
        StoredSettings.SetInt(Key, on ? 1 : 0);
        Speakers.Muted = !on;
        return on;
    }
}

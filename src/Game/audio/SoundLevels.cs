using System.Globalization;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The grown-ups' music and effects volumes, 0 to 100 % in steps of 10, kept in the stored settings
/// "MusicVolume" and "EffectsVolume" (missing: 100). They set the mix's music level (the sound player's
/// music and background sources) and its effects level (every other source), under the sound switch,
/// which still mutes everything.
/// </summary>
public static class SoundLevels
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const int Step = 10;
    public const int Full = 100;

    public static int Music => Read(MusicKey, out _);
    public static int Effects => Read(EffectsKey, out _);

    /// <summary>Sets the mix to the stored levels (at launch, before anything plays); a stored value that is no level says so once.</summary>
    public static void Apply()
    {
        int music = Read(MusicKey, out var musicNote);
        int effects = Read(EffectsKey, out var effectsNote);
        if (musicNote != null) Log.Write("Sound levels: " + musicNote);
        if (effectsNote != null) Log.Write("Sound levels: " + effectsNote);
        Speakers.MusicVolume = music / (float)Full;
        Speakers.EffectsVolume = effects / (float)Full;
    }

    /// <summary>Moves the music level by <paramref name="steps"/> steps of 10 %, stores and applies it; returns the new level.</summary>
    public static int ChangeMusic(int steps)
    {
        int level = Moved(Music, steps);
        StoredSettings.SetInt(MusicKey, level);
        Speakers.MusicVolume = level / (float)Full;
        return level;
    }

    /// <summary>Moves the effects level by <paramref name="steps"/> steps of 10 %, stores and applies it; returns the new level.</summary>
    public static int ChangeEffects(int steps)
    {
        int level = Moved(Effects, steps);
        StoredSettings.SetInt(EffectsKey, level);
        Speakers.EffectsVolume = level / (float)Full;
        return level;
    }

    private static int Moved(int level, int steps) => Math.Clamp(level + steps * Step, 0, Full);

    /// <summary>The stored level, or 100 when there is none; one out of range or between the steps comes back as the nearest step, with a note.</summary>
    private static int Read(string key, out string? note)
    {
        note = null;
        if (!StoredSettings.HasKey(key)) return Full;
        int v = StoredSettings.GetInt(key, int.MinValue);
        if (v == int.MinValue)
        {
            note = $"{key} is not a number: {Full} % is used";
            return Full;
        }
        int level = Math.Clamp((int)Math.Round(v / (double)Step, MidpointRounding.AwayFromZero) * Step, 0, Full);
        if (level != v) note = $"{key} {v.ToString(CultureInfo.InvariantCulture)} is not a level (0 to 100 in steps of 10): {level.ToString(CultureInfo.InvariantCulture)} % is used";
        return level;
    }
}

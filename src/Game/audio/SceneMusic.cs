using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>One scene's background music: the clip on the music source and the source's volume.</summary>
public sealed class SceneTrack
{
    public string scene = "";
    public AudioClip? clip;
    public float volume = 0.5f;
}

/// <summary>
/// The background music of each scene, on the sound player's music source. It lives beside the sound
/// player and lasts as long: when a scene comes in, a dance still playing on the background source stops
/// (the dances do not follow the child out of the gallery), and the scene's track starts at its volume (a
/// track that is already playing goes on where it is); a scene without a track is quiet. A dance that
/// starts on the background source stops the music, so the two are never heard together. While an
/// advertisement holds all sound, the music holds with it.
/// </summary>
public class SceneMusic : Behaviour
{
    public SoundManager? player;
    public SceneTrack[] tracks = Array.Empty<SceneTrack>();

    private Scene? _scene;

    protected override void OnFrame()
    {
        var sm = player;
        if (sm == null || sm.musicSource == null || sm.efxBackgrondSource == null) return;
        var scene = Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            Enter(sm, scene.Name);
        }
        else if (sm.musicSource.isPlaying && IsDance(sm, sm.efxBackgrondSource))
            sm.StopBackgroundMusic();
    }

    private void Enter(SoundManager sm, string scene)
    {
        var bg = sm.efxBackgrondSource!;
        // the background source keeps its volume: the dance buttons play on it as it is
        if (IsDance(sm, bg)) bg.Stop();
        SceneTrack? track = null;
        foreach (var t in tracks)
            if (t.scene == scene) { track = t; break; }
        var music = sm.musicSource!;
        if (track?.clip == null)
        {
            if (music.isPlaying) sm.StopBackgroundMusic();
            return;
        }
        if (!ReferenceEquals(music.clip, track.clip) || !music.isPlaying)
        {
            sm.ChangeBackgroundMusic(track.clip);
            sm.PlayBackgroundMusic();
        }
        music.volume = track.volume;
    }

    private static bool IsDance(SoundManager sm, AudioSource bg)
    {
        if (!bg.isPlaying) return false;
        var c = bg.clip;
        return c != null && (c == sm.Dance1 || c == sm.Dance2 || c == sm.Dance3 || c == sm.Dance4 || c == sm.Dance5);
    }
}

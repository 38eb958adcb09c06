using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The one global sound player: three sources (effects, music, looping background) and the named clips
/// every scene plays. The first one made stays for the whole run; a later one removes itself.
/// </summary>
public class SoundManager : Behaviour
{
    public AudioClip? BG;
    public AudioClip? click;
    public AudioClip? TakeOff;
    public AudioClip? FlyObject;
    public AudioClip? Door;
    public AudioClip? ObjectOut;
    public AudioClip? RotateObject;
    public AudioClip? coverOpen;
    public AudioClip? buzzer;
    public AudioClip? PuzzleOpen;
    public AudioClip? packetActive;
    public AudioClip? packetout;
    public AudioClip? uiActive;
    public AudioClip? ObjectDrop;
    public AudioClip? Dance1;
    public AudioClip? Dance2;
    public AudioClip? Dance3;
    public AudioClip? Dance4;
    public AudioClip? Dance5;
    public AudioClip? cissor;
    public AudioClip? codechk;
    public AudioClip? buttons;
    public AudioClip[] musics = Array.Empty<AudioClip>();
    public AudioClip[] toolSounds = Array.Empty<AudioClip>();
    public AudioClip[] cheeringSounds = Array.Empty<AudioClip>();
    public AudioSource? efxSource;
    public AudioSource? musicSource;
    public AudioSource? efxBackgrondSource;
    public float lowPitchRange = 0.95f;
    public float highPitchRange = 1.05f;

    private static readonly WorldSlot<SoundManager> InstanceSlot = new();

    public static SoundManager? instance
    {
        get => InstanceSlot.Value;
        set => InstanceSlot.Value = value;
    }

    protected override void OnCreated()
    {
        if (instance == null)
        {
            instance = this;
            // the player's sound switch and the grown-ups' levels hold from the first sound of the run
            SoundSwitch.Apply();
            SoundLevels.Apply();
        }
        else if (instance != this) Destroy(Object);
        Scenes.KeepAcrossLoads(Object);
    }

    public void PlaySingle(AudioClip? clip)
    {
        efxSource!.loop = false;
        efxSource.volume = 1f;
        efxSource.clip = clip;
        efxSource.Play();
    }

    public void PlaySingleAtEnd(AudioClip? clip)
    {
        if (efxSource!.isPlaying) return;
        efxSource.volume = 1f;
        efxSource.clip = clip;
        efxSource.Play();
    }

    public void PlaySingleAtEndAndStop(AudioClip? clip)
    {
        if (efxSource!.isPlaying) return;
        efxSource.clip = clip;
        efxSource.loop = false;
        efxSource.Play();
    }

    public void StopPlaySingle()
    {
        efxSource!.Stop();
        efxSource.loop = false;
    }

    public void RandomizeSfx(params AudioClip[] clips)
    {
        int i = Engine.Random.Between(0, clips.Length);
        float p = Engine.Random.Between(lowPitchRange, highPitchRange);
        efxSource!.pitch = p;
        efxSource.clip = clips[i];
        efxSource.Play();
    }

    public void PlaySingleForSec(AudioClip? clip, float t)
    {
        efxSource!.clip = clip;
        StartRoutine(StopClip(t));
        efxSource.Play();
    }

    public IEnumerator<Wait> StopClip(float t)
    {
        yield return Wait.Seconds(t);
        StopPlaySingle();
    }

    public void StopPlayingMusicWithVolume()
    {
        efxSource!.volume = 0f;
        efxSource.Stop();
    }

    public void PlayMusicInLoop(bool Loop) => efxSource!.loop = Loop;

    public void PlayMusicInDrag(AudioClip? clip)
    {
        if (efxSource!.isPlaying) return;
        efxSource.volume = 1f;
        efxSource.clip = clip;
        efxSource.Play();
    }

    public void PlayMusicEfxBGInLoop(AudioClip? clip)
    {
        efxBackgrondSource!.volume = 1f;
        efxBackgrondSource.clip = clip;
        efxBackgrondSource.loop = true;
        efxBackgrondSource.Play();
    }

    public void StopPlayingEfxBGMusicWithVolume()
    {
        efxBackgrondSource!.volume = 0f;
        efxBackgrondSource.Stop();
    }

    public void PlayBackgroundMusic(AudioClip? clip)
    {
        efxBackgrondSource!.clip = clip;
        efxBackgrondSource.Play();
    }

    public void PlayBackgroundMusic()
    {
        musicSource!.volume = 1f;
        musicSource.Play();
    }

    public void StopBackgroundMusic()
    {
        musicSource!.volume = 0f;
        musicSource.Stop();
    }

    public void ChangeBackgroundMusic(AudioClip? clip) => musicSource!.clip = clip;

    public void PlayCheeringSound() => PlayIndependentSound(cheeringSounds[Engine.Random.Between(0, cheeringSounds.Length)]);

    /// <summary>
    /// Plays a clip on an object of its own, so that it never cuts the effects source off. The object
    /// survives scene loads, as the sound player does, so a clip started just before a load is heard
    /// whole; it goes once the clip has played.
    /// </summary>
    public void PlayIndependentSound(AudioClip clip)
    {
        // a new, empty object with an audio source, kept through loads until its clip ends
        var go = new SceneObject("One shot audio");
        Scenes.KeepAcrossLoads(go);
        var source = go.Add<AudioSource>();
        // its clip, played at once
        source.clip = clip;
        source.Play();
        // gone once the clip has played
        var parms = new object[] { go, clip.length };
        StartRoutine(destroyEfxIndependentGO(parms));
    }

    public IEnumerator<Wait> destroyEfxIndependentGO(object[] parms)
    {
        yield return Wait.Seconds((float)parms[1]);
        Destroy(parms[0] as SceneObject);
    }
}

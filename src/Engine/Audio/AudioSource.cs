namespace AlienBox.Engine;

/// <summary>
/// Plays a clip on its scene object. Positions move with real time times <see cref="pitch"/>, brought
/// up to date once a frame by the audio system (and at every call that changes the playing state), so
/// a headless run sees a clip end in the frame its length and pitch say. A source on an object that is
/// deactivated or destroyed, or that is disabled itself, stops; one with <see cref="playOnAwake"/>
/// starts each time it becomes enabled on an active object.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _awakePending;
    private long _awakeTicks;
    private bool _registered;

    // the main voice: playing state and position in sample frames of the clip
    internal bool Playing;
    internal bool Paused;
    internal double Pos;
    internal long LastTicks;
    internal long VoiceId;
    internal int SeekGen;
    internal bool Fresh;
    internal double Origin;

    // sounds started by PlayOnce, each its own voice
    internal OneShot[] Shots = new OneShot[4];
    internal int ShotCount;

    internal struct OneShot
    {
        public AudioClip Clip;
        public double Pos;
        public float Scale;
        public long Id;
        public bool Fresh;
    }

    /// <summary>Play a clip when enabled on an active object (also each time it is enabled again).</summary>
    public bool playOnAwake = true;

    public bool loop;

    /// <summary>Silences the source; it keeps playing.</summary>
    public bool mute;

    /// <summary>Keeps playing through the global pause (<see cref="Speakers.Paused"/>).</summary>
    public bool ignoreListenerPause;

    /// <summary>Music rather than an effect: its level follows <see cref="Speakers.MusicVolume"/>, not <see cref="Speakers.EffectsVolume"/>.</summary>
    public bool music;

    /// <summary>The clip; giving a different one stops the source and rewinds it.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            if (Playing || Paused) StopMain();
            _clip = value;
            Pos = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback rate: 2 plays an octave higher and ends twice as soon (0..3).</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            var p = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
            if (p == _pitch) return;
            SyncNow();
            _pitch = p;
        }
    }

    /// <summary>-1 left .. 1 right.</summary>
    public float panStereo
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>True while the clip (or a one-shot) plays; stays true through the global pause, false after <see cref="Pause"/>.</summary>
    public bool isPlaying
    {
        get
        {
            Resolve();
            return !Paused && (Playing || ShotCount > 0);
        }
    }

    /// <summary>Play position in seconds of the clip. Set while stopped, the next <see cref="Play"/> starts there.</summary>
    public float time
    {
        get
        {
            Resolve();
            return (float)(Pos / AudioClip.SampleRate);
        }
        set
        {
            Resolve();
            if (_clip == null) return;
            SyncNow();
            double p = float.IsFinite(value) ? value * (double)AudioClip.SampleRate : 0;
            Pos = Math.Clamp(p, 0, Math.Max(0, _clip.samples - 1));
            if (Playing) MarkFresh();
        }
    }

    /// <summary>Play position in sample frames.</summary>
    public int timeSamples
    {
        get
        {
            Resolve();
            return (int)Pos;
        }
        set => time = value / (float)AudioClip.SampleRate;
    }

    /// <summary>Starts the clip from the beginning (or from a position set while stopped).</summary>
    public void Play()
    {
        _awakePending = false;
        if (!CanPlay()) return;
        if (_clip == null) return;
        SyncNow();
        if (Playing || Paused) Pos = 0;
        Paused = false;
        StartMain(world.Clock.RealTicks);
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOnce(AudioClip? clip, float volumeScale = 1f)
    {
        Resolve();
        if (clip == null || !CanPlay()) return;
        SyncNow();
        if (ShotCount == Shots.Length) Array.Resize(ref Shots, Shots.Length * 2);
        Shots[ShotCount++] = new OneShot
        {
            Clip = clip,
            Pos = 0,
            Scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f,
            Id = world.Audio.NextVoiceId(),
            Fresh = true,
        };
    }

    /// <summary>Stops and rewinds; one-shots stop too.</summary>
    public void Stop()
    {
        _awakePending = false;
        StopMain();
        Array.Clear(Shots, 0, ShotCount);
        ShotCount = 0;
        Paused = false;
    }

    /// <summary>Holds the position; <see cref="isPlaying"/> reads false until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        Resolve();
        if (Paused || (!Playing && ShotCount == 0)) return;
        SyncNow();
        Paused = true;
    }

    public void UnPause()
    {
        Resolve();
        if (!Paused) return;
        SyncNow();
        Paused = false;
        if (OwnerWorld != null) LastTicks = OwnerWorld.Clock.RealTicks;
    }

    private bool CanPlay()
    {
        if (Object == null || OwnerWorld == null || !IsAlive) return false;
        if (IsActiveAndEnabled) return true;
        OwnerWorld.Log.Write($"{Object.Name}: Can not play a disabled audio source");
        return false;
    }

    private void StartMain(long ticks)
    {
        Playing = true;
        VoiceId = world.Audio.NextVoiceId();
        LastTicks = ticks;
        MarkFresh();
    }

    private void MarkFresh()
    {
        SeekGen++;
        Fresh = true;
        Origin = Pos;
    }

    private void StopMain()
    {
        Playing = false;
        Paused = false;
        Pos = 0;
    }

    /// <summary>A play-on-awake that waits until the scene being built has its field values.</summary>
    private void WantAwakePlay()
    {
        if (OwnerWorld == null) return;
        _awakePending = true;
        _awakeTicks = OwnerWorld.Clock.RealTicks;
        Resolve();
    }

    internal void Resolve()
    {
        if (!_awakePending || OwnerWorld == null || OwnerWorld.Objects.BatchDepth > 0) return;
        _awakePending = false;
        if (!playOnAwake || _clip == null || !IsActiveAndEnabled) return;
        Pos = 0;
        Paused = false;
        StartMain(_awakeTicks);
    }

    private void SyncNow()
    {
        if (OwnerWorld != null) Sync(OwnerWorld.Clock.RealTicks, OwnerWorld.Audio.Paused);
    }

    /// <summary>Brings positions up to <paramref name="now"/>; ends a finished clip and finished one-shots.</summary>
    internal void Sync(long now, bool listenerPaused)
    {
        long dt = now - LastTicks;
        LastTicks = now;
        if (dt <= 0 || Paused || (listenerPaused && !ignoreListenerPause)) return;
        if (!Playing && ShotCount == 0) return;
        double frames = dt * ((double)AudioClip.SampleRate / Clock.TicksPerSecond) * _pitch;
        if (Playing)
        {
            if (_clip == null) StopMain();
            else
            {
                Pos += frames;
                int n = _clip.samples;
                if (Pos >= n)
                {
                    if (loop && n > 0) Pos %= n;
                    else StopMain();
                }
            }
        }
        for (int i = ShotCount - 1; i >= 0; i--)
        {
            ref var s = ref Shots[i];
            s.Pos += frames;
            if (s.Pos >= s.Clip.samples)
            {
                // keep the order of the others (the mix sums in a fixed order)
                Array.Copy(Shots, i + 1, Shots, i, ShotCount - i - 1);
                Shots[--ShotCount] = default;
            }
        }
    }

    internal override void OnAttached()
    {
        world.Audio.Register(this);
        _registered = true;
        if (IsActiveAndEnabled) WantAwakePlay();
    }

    internal override void OnDetached()
    {
        Stop();
        if (_registered) world.Audio.Unregister(this);
        _registered = false;
    }

    internal override void OnEnabledChanged() => ActiveOrEnabledChanged();

    internal override void OnActiveInHierarchyChanged(bool active) => ActiveOrEnabledChanged();

    private void ActiveOrEnabledChanged()
    {
        if (IsActiveAndEnabled) WantAwakePlay();
        else Stop();
    }
}

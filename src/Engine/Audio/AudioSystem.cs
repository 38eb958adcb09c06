namespace AlienBox.Engine;

/// <summary>
/// The world's sound: its audio sources, the global pause and master volume, and the mixer.
/// Once a frame (<see cref="Advance"/>) the playing sources move on by the frame's real time times
/// their pitch and a snapshot of what plays goes to the mixer. The host pulls sound with
/// <see cref="Mix"/> (between frames, or from one other thread) for the sound device, or lets the
/// system mix one frame's worth each frame into a WAV file (<see cref="Record"/>); with neither, the
/// snapshots are simply replaced, and nothing grows.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new(32);
    private readonly AudioMixer _mixer = new();
    private bool _paused;
    private float _volume = 1f;
    private long _nextVoice;
    private WavWriter? _recorder;
    private short[]? _recordBuffer;
    private double _recordCarry;

    internal AudioSystem(World world) => _world = world;

    /// <summary>The global pause: every source falls silent and holds its position (those that ignore it play on).</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            SyncAll();
            _paused = value;
        }
    }

    /// <summary>Master level, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Level(value);
    }

    private float _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>The level of the sources marked music, 0..1, on top of each source's own volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Level(value);
    }

    /// <summary>The level of every other source, 0..1, on top of each source's own volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Level(value);
    }

    private static float Level(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    /// <summary>
    /// The global mute: the mix is silent while it is set, whatever plays. Unlike the pause, every source
    /// plays on (positions move, clips end, <see cref="AudioSource.isPlaying"/> reads as before), so that
    /// switching the sound back on finds each one where it would have been.
    /// </summary>
    public bool Muted { get; set; }

    /// <summary>Every audio source of the world, in the order they were added. Do not keep the list.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Voices in the mixer now (playing, or fading out after a stop).</summary>
    public int MixerVoices => _mixer.VoiceCount;

    /// <summary>
    /// For live playback: a clip longer than a second that is not rendered yet renders on a worker when it
    /// starts and joins the mix a few frames late (where its source has got to), instead of holding up the
    /// frame that mixes it. Off by default, so that headless recordings stay the same run after run.
    /// </summary>
    public bool RenderLongClipsAhead
    {
        get => _mixer.RenderLongClipsAhead;
        set => _mixer.RenderLongClipsAhead = value;
    }

    /// <summary>
    /// Writes 44.1 kHz stereo (left, right, left, ...) of every playing source into the buffer and returns
    /// the number of frames written (half its length). It mixes from the snapshot of the last finished
    /// frame; one caller at a time. A clip not rendered yet is rendered here, the first time it plays
    /// (or on a worker, see <see cref="RenderLongClipsAhead"/>).
    /// </summary>
    public int Mix(Span<short> interleavedStereo) => _mixer.Mix(interleavedStereo);

    /// <summary>
    /// Mixes one frame's worth of sound (the frame's real time) into <paramref name="writer"/> at the end of
    /// every frame, for hosts without a sound device; null stops. Do not call <see cref="Mix"/> as well.
    /// </summary>
    public void Record(WavWriter? writer)
    {
        _recorder = writer;
        _recordCarry = 0;
        if (writer != null) _recordBuffer ??= new short[2 * 2048];
    }

    internal long NextVoiceId() => ++_nextVoice;

    internal void Register(AudioSource s) => _sources.Add(s);

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    private void SyncAll()
    {
        long now = _world.Clock.RealTicks;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Sync(now, _paused);
    }

    /// <summary>End of frame: publish what plays, then move positions on and end what has run out.</summary>
    internal void Advance()
    {
        long now = _world.Clock.RealTicks;
        var snap = _mixer.BeginPublish();
        snap.Master = Muted ? 0f : _volume;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            s.Resolve();
            // published before the move, so that a voice started since the last frame is heard even when
            // it is shorter than a frame
            Publish(s, snap);
            s.Sync(now, _paused);
        }
        _mixer.EndPublish();
        if (_recorder != null) RecordFrame();
    }

    private void Publish(AudioSource s, MixSnapshot snap)
    {
        if (!s.Playing && s.ShotCount == 0) return;
        bool held = s.Paused || (_paused && !s.ignoreListenerPause);
        float vol = s.mute ? 0f : s.volume * (s.music ? _musicVolume : _effectsVolume);
        float pan = s.panStereo;
        float gl = vol * (pan > 0f ? 1f - pan : 1f), gr = vol * (pan < 0f ? 1f + pan : 1f);
        var clip = s.clip;
        if (s.Playing && clip != null)
        {
            snap.Add(new VoiceState
            {
                Id = s.VoiceId,
                SeekGen = s.SeekGen,
                Start = s.Fresh ? s.Origin : s.Pos,
                Clip = clip,
                GainL = gl,
                GainR = gr,
                Rate = s.pitch,
                Loop = s.loop,
                Held = held,
            });
            s.Fresh = false;
        }
        for (int k = 0; k < s.ShotCount; k++)
        {
            ref var o = ref s.Shots[k];
            snap.Add(new VoiceState
            {
                Id = o.Id,
                Start = o.Fresh ? 0 : o.Pos,
                Clip = o.Clip,
                GainL = gl * o.Scale,
                GainR = gr * o.Scale,
                Rate = s.pitch,
                Held = held,
            });
            o.Fresh = false;
        }
    }

    private void RecordFrame()
    {
        var buf = _recordBuffer!;
        double exact = _world.Clock.RealDeltaTicks * ((double)AudioClip.SampleRate / Clock.TicksPerSecond) + _recordCarry;
        long frames = (long)exact;
        _recordCarry = exact - frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, buf.Length / 2);
            var span = buf.AsSpan(0, n * 2);
            _mixer.Mix(span);
            _recorder!.Write(span);
            frames -= n;
        }
    }

    public void Dispose()
    {
        _recorder?.Flush();
        _recorder = null;
    }
}

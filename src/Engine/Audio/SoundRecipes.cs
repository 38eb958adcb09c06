using AlienBox.Engine.Hosting;
// ============================================================================================
// The sound recipe language
// ============================================================================================
//
// Every sound of the game is made here from a recipe: assets/sounds/NAME.yaml becomes the clip
// NAME (44.1 kHz, 16-bit). A recipe is either an EFFECT (a few voices layered at given times) or
// a piece of MUSIC (instruments playing note tracks at a tempo), or both at once. The same
// recipe always gives the same samples; noise comes from the recipe's `seed`.
//
// Times are in seconds, frequencies in Hz, levels 0..1 (gain may go above 1; the clip bends
// gently instead of clipping near full scale, but keep the sum of layers around 0.8 or less: the
// game's mixer leaves headroom, and soft sounds suit a children's game).
// Numbers may be written as fractions ("1/3"). A pitch may be written as a note name wherever a
// frequency is asked for: C4 is middle C, A4 is 440 Hz, sharps and flats as C#5 or Bb3.
//
// --- Top level ---------------------------------------------------------------------------------
//   gain: 0.8          master level of the clip (default 1)
//   seed: 7            seed of every noise voice (default 1)
//   channels: 2        1 or 2; default: 2 for music or when anything is panned, else 1
//   length: 0.5        effects: clip length in s (default: until the last voice has died away)
//   loop: true         the clip is made to loop: it ends exactly after `bars` (music), or at
//                      `length` (effects; without it, where the last voice is let go), and whatever
//                      still rings at the end (a release, a note held over) is folded back into the
//                      start, so the loop runs on without a seam.
//                      Default: true for music, false for effects.
//   voices: [...]      the voices of an effect (see Voice)
//   tempo: 120         music: beats per minute (needed with `tracks`)
//   beatsPerBar: 4     music: beats in a bar (default 4)
//   bars: 8            music: length of the piece in bars (default: the longest track, rounded up
//                      to whole bars). Music never takes `length`: its end is always on a bar line.
//   instruments: {}    music: named voice templates (see Voice; `start` is not used there)
//   tracks: [...]      music: note tracks (see Track)
//
// --- Voice (an effect voice, or an instrument) -------------------------------------------------
//   wave: sine         sine | triangle | square | saw | noise | pink (default sine).
//                      square and saw are built from a limited number of partials, so they stay
//                      soft; noise is white noise, pink is softer, darker noise.
//   harmonics: 5       square and saw: how many partials (default 5 for square, 10 for saw)
//   freq: 660          pitch in Hz or a note name (needed by an effect voice with a tone;
//                      noise has no pitch: shape it with the filters)
//   to: 880            sweep the pitch from `freq` to `to` over the held time
//   sweep: exp         exp (even musical speed, the default) | lin (even speed in Hz)
//   start: 0.1         effects: when the voice begins, in s (default 0)
//   length: 0.2        how long the voice is held, in s (needed by an effect voice; on an
//                      instrument it fixes the held time of every note, as for drums). The release
//                      rings on after it.
//   gain: 0.5          level of the voice (default 1)
//   pan: -0.5          -1 left .. 1 right (default 0; makes the clip stereo)
//   envelope: { attack: 0.005, decay: 0.1, sustain: 0.5, release: 0.2 }
//                      or the short form [attack, decay, sustain, release]: rise in `attack` s,
//                      fall in `decay` s to the `sustain` level (0..1) while held, then fade out in
//                      `release` s. Default: attack 0.002, decay 0, sustain 1, release 0.005.
//                      Plucks and drums: sustain 0 and a decay shorter than the held time.
//   vibrato: { rate: 5, depth: 0.3, delay: 0.1 }
//                      or [rate, depth]: a pitch wobble of `rate` per second, `depth` semitones
//                      up and down, starting `delay` s into the voice.
//   lowpass: 2000      one-pole low-pass corner in Hz (removes what is above); [from, to] sweeps it
//                      over the held time (whooshes)
//   highpass: 300      one-pole high-pass corner in Hz (removes what is below); [from, to] sweeps
//   band: [500, 3000]  keeps a band: the same as highpass 500 with lowpass 3000
//   poles: 2           1..4: steepness of the filters (each pole one more filter stage; default 1)
//
// --- Track (music) -----------------------------------------------------------------------------
//   instrument: lead   the name of one of `instruments`
//   notes: "C4 E4 G4 -"  the notes, one token after another (a string, or a list of strings, one
//                      per line, for long tunes):
//                        C4  Eb4  F#3    a note
//                        [C4 E4 G4]      a chord: the notes sound together
//                        x               a hit: the instrument's own `freq` (drums; noise
//                                        instruments only take hits)
//                        -               a rest
//                        |               a bar line: ignored, for the reader
//                      Each token lasts `step` beats; ":N" after a token makes it N steps long
//                      ("C4:2", "-:4", "[C4 E4]:1/2").
//   step: 1/2          beats per token (default 1)
//   gate: 0.9          the part of each note's time that it is held before its release (default
//                      0.9; 1 is legato); an instrument's `length` overrides it
//   gain: 0.6          level of the track (default 1), times the instrument's gain
//   pan: 0.3           added to the instrument's pan
//   transpose: -12     semitones added to every note (default 0)
//   repeat: true       the notes start over until the piece ends (default true), so a one-bar drum
//                      pattern fills a whole piece; the last repeat is cut at the end
//
// A note that rises in pitch on an instrument with a sweep (`freq` and `to`) keeps its sweep:
// the whole sweep moves by the note's interval from the instrument's `freq`.
//
// --- Examples ----------------------------------------------------------------------------------
//
// A tone: a soft, short "pop" for a button (40 ms, rising, no click at either end)
//
//   voices:
//     - wave: sine
//       freq: 660
//       to: 990
//       length: 0.03
//       gain: 0.6
//       envelope: [0.002, 0.02, 0.3, 0.01]
//
// A noise burst: a whoosh that opens up and fades, with a quiet tone under it
//
//   seed: 3
//   voices:
//     - wave: pink
//       length: 0.4
//       gain: 0.7
//       lowpass: [400, 4000]
//       envelope: { attack: 0.1, decay: 0.3, sustain: 0, release: 0.1 }
//     - wave: triangle
//       freq: 220
//       to: 440
//       length: 0.4
//       gain: 0.15
//
// A music loop: two bars at 120 beats per minute, with a lead, a bass, a kick and a hi-hat; it
// loops on its bar line (the lead's last release is folded into the start)
//
//   gain: 0.7
//   tempo: 120
//   bars: 2
//   instruments:
//     lead: { wave: square, harmonics: 4, gain: 0.3, envelope: [0.01, 0.2, 0.6, 0.15], vibrato: [5, 0.1] }
//     bass: { wave: saw, harmonics: 8, gain: 0.35, lowpass: 900, envelope: [0.005, 0.1, 0.7, 0.05] }
//     kick: { wave: sine, freq: 150, to: 45, length: 0.12, gain: 0.8, envelope: [0.001, 0.12, 0, 0.03] }
//     hat:  { wave: noise, highpass: 7000, length: 0.03, gain: 0.25, envelope: [0.001, 0.03, 0, 0.01] }
//   tracks:
//     - instrument: lead
//       step: 1/2
//       notes: "C5 E5 G5 E5 | F5 A5 G5:2"
//     - instrument: bass
//       notes: "C3 G2 | F2 G2"
//     - instrument: kick
//       notes: "x x x x"
//     - instrument: hat
//       step: 1/2
//       pan: 0.3
//       notes: "- x - x - x - x"
//
// Errors name the file and line, in the words of every data file (DataYaml): an unknown or missing key, a value
// of the wrong kind or out of its range; and a bad note name in the notes.
// ============================================================================================

using System.Globalization;

namespace AlienBox.Engine;

/// <summary>Makes clips from sound recipes (the language is described at the top of this file).</summary>
public static class SoundRecipes
{
    /// <summary>Longest clip a recipe may make, in seconds.</summary>
    public const double MaxSeconds = 300;
    /// <summary>
    /// The most a recipe may ask of the synthesiser (its first play renders it): notes, the seconds they sound in all,
    /// and those seconds times each note's partials and filter stages. The game's largest piece is about a
    /// twenty-fifth, a tenth and an eighth of these; at these bounds a clip renders in a few seconds.
    /// </summary>
    public const int MaxNotes = 20_000;
    public const double MaxSoundingSeconds = 2_000;
    public const double MaxPartialSeconds = 10_000;

    /// <summary>Reads assets/sounds/NAME.yaml into the clip NAME; its samples are rendered on first use.</summary>
    public static AudioClip Load(string path)
    {
        var text = DataYaml.ReadText(path, "sound recipe");
        return Parse(Path.GetFileNameWithoutExtension(path), text, path);
    }

    /// <summary>Reads a recipe held in memory; <paramref name="file"/> names it in errors.</summary>
    public static AudioClip Parse(string name, string yaml, string file)
    {
        var r = new RecipeParser(file).Parse(name, yaml);
        return AudioClip.Create(name, r.Channels, r.Frames, () => Synth.Render(r));
    }
}

internal sealed class RecipeParser
{
    private const double SR = AudioClip.SampleRate;
    private readonly string _file;
    private readonly Dictionary<string, VoiceSpec> _instruments = new(StringComparer.Ordinal);

    public RecipeParser(string file) => _file = file;

    private AssetError Error(YNode n, string message) => new(_file, LineOf(n), message);

    private static int LineOf(YNode n) => DataYaml.Line(n);

    private const string RecipeKeys = "gain, seed, channels, length, loop, voices, tempo, bars, beatsPerBar, instruments, tracks";
    private const string VoiceKeys = "wave, freq, to, sweep, start, length, gain, pan, harmonics, envelope, vibrato, lowpass, highpass, band, poles";
    private const string InstrumentKeys = "wave, freq, to, sweep, length, gain, pan, harmonics, envelope, vibrato, lowpass, highpass, band, poles";
    private const string TrackKeys = "instrument, notes, step, gate, gain, pan, transpose, repeat";

    public Recipe Parse(string name, string yaml)
    {
        var root = DataYaml.ParseRoot(_file, yaml, "sound recipe");

        var r = new Recipe { Name = name };
        ulong seed = 1;
        int channels = 0;
        YNode? channelsNode = null;
        double? length = null;
        YNode? lengthNode = null;
        bool? loop = null;
        double tempo = 0;
        int bars = 0, beatsPerBar = 4;
        YNode? voicesNode = null, tracksNode = null, tracksKey = null, instrumentsNode = null, barsNode = null;

        foreach (var (k, v) in root.Entries)
        {
            switch (k.Value)
            {
                case "gain": r.Gain = Number(v, "gain", 0, 10); break;
                case "seed": seed = (ulong)Integer(v, "seed", 0, int.MaxValue); break;
                case "channels": channels = Integer(v, "channels", 1, 2); channelsNode = v; break;
                case "length": length = Number(v, "length", 1.0 / SR, SoundRecipes.MaxSeconds, exclusiveLow: false); lengthNode = k; break;
                case "loop": loop = Bool(v, "loop"); break;
                case "voices": voicesNode = v; break;
                case "tempo": tempo = Number(v, "tempo", 20, 400, exclusiveLow: false); break;
                case "bars": bars = Integer(v, "bars", 1, 1000); barsNode = v; break;
                case "beatsPerBar": beatsPerBar = Integer(v, "beatsPerBar", 1, 32); break;
                case "instruments": instrumentsNode = v; break;
                case "tracks": tracksNode = v; tracksKey = k; break;
                default: throw DataYaml.UnknownKey(_file, k, "a sound recipe", RecipeKeys);
            }
        }

        if (voicesNode == null && tracksNode == null)
            throw DataYaml.MissingKey(_file, root, "voices", "a sound recipe", "or 'tracks', for music");

        bool music = tracksNode != null;
        bool looping = loop ?? music;
        if (music && lengthNode != null) throw Error(lengthNode, "music takes its length from 'bars', not 'length'");

        var voices = new List<VoiceSpec>();
        if (voicesNode != null)
            foreach (var vn in Seq(voicesNode, "voices").Items)
                voices.Add(ParseVoice(Map(vn, "a voice"), instrument: false));

        if (instrumentsNode != null)
            foreach (var (k, v) in Map(instrumentsNode, "'instruments'").Entries)
            {
                var iname = k.Value;
                if (_instruments.ContainsKey(iname)) throw Error(k, $"instrument '{iname}' is named twice");
                _instruments[iname] = ParseVoice(Map(v, $"instrument '{iname}'"), instrument: true);
            }

        var jobs = r.Jobs;
        ulong serial = 0;
        foreach (var v in voices)
            jobs.Add(new NoteJob
            {
                Voice = v,
                Start = (long)Math.Round(v.Start * SR),
                Gate = Math.Max(1, (int)Math.Round(v.Length * SR)),
                Freq = v.Freq,
                To = v.To,
                Gain = v.Gain,
                Pan = v.Pan,
                Seed = seed * 1_000_003UL + serial++,
            });

        bool panned = false;
        foreach (var v in voices) panned |= v.Pan != 0;

        long loopFrames = 0;
        if (music)
        {
            if (tempo <= 0) throw DataYaml.MissingKey(_file, tracksKey!, "tempo", "a sound recipe with tracks", "beats per minute");
            var tracks = new List<Track>();
            foreach (var tn in DataYaml.Items(_file, tracksNode!, "'tracks'").Items) tracks.Add(ParseTrack(Map(tn, "a track")));
            double longest = 0;
            foreach (var t in tracks) longest = Math.Max(longest, t.PatternBeats);
            if (bars == 0) bars = Math.Max(1, (int)Math.Ceiling(longest / beatsPerBar - 1e-9));
            double loopBeats = (double)bars * beatsPerBar;
            double framesPerBeat = SR * 60 / tempo;
            if (loopBeats * 60 / tempo > SoundRecipes.MaxSeconds)
                throw Error(barsNode ?? tracksNode!, $"the piece is {loopBeats * 60 / tempo:0.#} s long; at most {SoundRecipes.MaxSeconds} s");
            loopFrames = (long)Math.Round(loopBeats * framesPerBeat);
            for (int ti = 0; ti < tracks.Count; ti++)
            {
                var t = tracks[ti];
                panned |= t.Pan != 0 || t.Instrument.Pan != 0;
                if (t.PatternBeats <= 0) continue;
                // a pattern of next to no time would repeat without end
                if (t.Repeat && loopBeats / t.PatternBeats > SoundRecipes.MaxNotes)
                    throw Error(tracksKey!, $"a track's notes last {t.PatternBeats:G3} beats: repeated over the piece they would be played more than {SoundRecipes.MaxNotes:N0} times");
                for (double offset = 0; offset < loopBeats; offset += t.PatternBeats)
                {
                    for (int ei = 0; ei < t.Events.Count; ei++)
                    {
                        var e = t.Events[ei];
                        double beat = offset + e.Beat;
                        if (beat >= loopBeats - 1e-9) break;
                        if (e.Rest) continue;
                        var inst = t.Instrument;
                        double held = inst.Length >= 0 ? inst.Length * SR : e.Beats * framesPerBeat * t.Gate;
                        double pan = Math.Clamp(inst.Pan + t.Pan, -1, 1);
                        int count = e.Notes?.Length ?? 1;
                        if (jobs.Count + count > SoundRecipes.MaxNotes)
                            throw Error(tracksKey!, $"the tracks play more than {SoundRecipes.MaxNotes:N0} notes in the piece");
                        for (int n = 0; n < count; n++)
                        {
                            double f = e.Notes == null ? inst.Freq : Synth.MidiToHz(e.Notes[n] + t.Transpose);
                            double to = inst.To > 0 && inst.Freq > 0 ? inst.To * (f / inst.Freq) : 0;
                            jobs.Add(new NoteJob
                            {
                                Voice = inst,
                                Start = (long)Math.Round(beat * framesPerBeat),
                                Gate = Math.Max(1, (int)Math.Round(held)),
                                Freq = f,
                                To = to,
                                Gain = inst.Gain * t.Gain,
                                Pan = pan,
                                // by place in the pattern: every repeat of a drum pattern sounds the same
                                Seed = seed * 1_000_003UL + ((ulong)(ti + 1) << 32) + (ulong)ei * 64 + (ulong)n,
                            });
                        }
                    }
                    if (!t.Repeat) break;
                }
            }
        }

        long lastEnd = 0, lastHeld = 0;
        double sounding = 0, partials = 0;
        foreach (var j in jobs)
        {
            lastEnd = Math.Max(lastEnd, j.End);
            lastHeld = Math.Max(lastHeld, j.Start + j.Gate);
            double s = (j.End - j.Start) / SR;
            sounding += s;
            // noise costs about what four partials cost, each filter stage as much again
            partials += s * (j.Voice.IsNoise ? 4 : Math.Max(1, j.Voice.Harmonics)) * j.Voice.Poles;
        }
        if (jobs.Count > SoundRecipes.MaxNotes)
            throw new AssetError(_file, LineOf(root), $"the recipe plays more than {SoundRecipes.MaxNotes:N0} notes");
        if (sounding > SoundRecipes.MaxSoundingSeconds)
            throw new AssetError(_file, LineOf(root), $"its notes sound {sounding:0} s in all; at most {SoundRecipes.MaxSoundingSeconds:0} s");
        if (partials > SoundRecipes.MaxPartialSeconds)
            throw new AssetError(_file, LineOf(root), $"its notes sound {partials:0} s in all counting their partials and filter stages; at most {SoundRecipes.MaxPartialSeconds:0} s");
        long frames;
        if (music) frames = looping ? loopFrames : Math.Max(loopFrames, lastEnd);
        else if (length != null) frames = (long)Math.Round(length.Value * SR);
        else frames = looping ? lastHeld : lastEnd;
        if (looping) loopFrames = frames;
        if (frames > SoundRecipes.MaxSeconds * SR)
            throw new AssetError(_file, LineOf(root), $"the clip is {frames / SR:0.#} s long; at most {SoundRecipes.MaxSeconds} s");
        if (frames <= 0) throw new AssetError(_file, LineOf(root), "the recipe makes no sound: give it voices (or a length, for silence)");

        if (channels == 1 && panned)
        {
            int line = FirstPanLine(voices) ?? (channelsNode != null ? LineOf(channelsNode) : LineOf(root));
            throw new AssetError(_file, line, "pan needs a stereo clip (channels: 2)");
        }
        r.Channels = channels != 0 ? channels : music || panned ? 2 : 1;
        r.Frames = (int)frames;
        r.LoopFrames = looping ? (int)loopFrames : 0;
        r.RenderFrames = Math.Max(frames, lastEnd);
        return r;
    }

    private static int? FirstPanLine(List<VoiceSpec> voices)
    {
        foreach (var v in voices) if (v.Pan != 0) return v.PanLine;
        return null;
    }

    // ---- voices and instruments ----

    private VoiceSpec ParseVoice(YMap m, bool instrument)
    {
        string what = instrument ? "an instrument" : "a voice";
        var v = new VoiceSpec { Line = LineOf(m) };
        YScalar? freqNode = null, toNode = null, harmonicsNode = null, vibratoNode = null, bandNode = null, filterNode = null;
        bool hasLength = false;
        foreach (var (k, val) in m.Entries)
        {
            var key = k.Value;
            switch (key)
            {
                case "wave": v.Wave = Wave(val); break;
                case "freq": v.Freq = Frequency(val, "freq"); freqNode = k; break;
                case "to": v.To = Frequency(val, "to"); toNode = k; break;
                case "sweep":
                    v.LinearSweep = Text(val, "sweep") switch
                    {
                        "exp" => false,
                        "lin" => true,
                        var s => throw DataYaml.Unknown(_file, val, "sweep", s, "exp or lin"),
                    };
                    break;
                case "start" when !instrument: v.Start = Number(val, "start", 0, SoundRecipes.MaxSeconds, exclusiveLow: false); break;
                case "length": v.Length = Number(val, "length", 0, SoundRecipes.MaxSeconds); hasLength = true; break;
                case "gain": v.Gain = Number(val, "gain", 0, 10, exclusiveLow: false); break;
                case "pan": v.Pan = Number(val, "pan", -1, 1, exclusiveLow: false); v.PanLine = LineOf(k); break;
                case "harmonics": v.Harmonics = Integer(val, "harmonics", 1, 64); harmonicsNode = k; break;
                case "envelope": Envelope(val, v); break;
                case "vibrato": Vibrato(val, v); vibratoNode = k; break;
                case "lowpass": (v.Lp0, v.Lp1) = Corner(val, "lowpass"); filterNode = k; break;
                case "highpass": (v.Hp0, v.Hp1) = Corner(val, "highpass"); filterNode = k; break;
                case "band":
                {
                    var s = Seq(val, "band");
                    if (s.Items.Count != 2) throw Error(val, "band is [low, high] in Hz");
                    v.Hp0 = Frequency(s.Items[0], "band");
                    v.Lp0 = Frequency(s.Items[1], "band");
                    if (v.Hp0 >= v.Lp0) throw Error(val, "band is [low, high]: low must be below high");
                    bandNode = k;
                    break;
                }
                case "poles": v.Poles = Integer(val, "poles", 1, 4); break;
                default: throw DataYaml.UnknownKey(_file, k, what, instrument ? InstrumentKeys : VoiceKeys);
            }
        }
        if (bandNode != null && filterNode != null) throw Error(bandNode, "use band or lowpass/highpass, not both");
        if (v.IsNoise)
        {
            var pitched = freqNode ?? toNode ?? vibratoNode;
            if (pitched != null) throw Error(pitched, $"noise has no pitch: '{pitched.Value}' is not used (shape noise with lowpass, highpass or band)");
        }
        else if (freqNode == null && !instrument) throw DataYaml.MissingKey(_file, m, "freq", what, $"wave {v.Wave.ToString().ToLowerInvariant()}");
        if (toNode != null && freqNode == null) throw Error(toNode, "'to' sweeps from 'freq': give 'freq' too");
        if (harmonicsNode != null && v.Wave is not (WaveKind.Square or WaveKind.Saw))
            throw Error(harmonicsNode, "'harmonics' is for square and saw waves");
        if (!hasLength && !instrument) throw DataYaml.MissingKey(_file, m, "length", what);
        return v;
    }

    private WaveKind Wave(YNode n) => Text(n, "wave") switch
    {
        "sine" => WaveKind.Sine,
        "triangle" => WaveKind.Triangle,
        "square" => WaveKind.Square,
        "saw" => WaveKind.Saw,
        "noise" => WaveKind.Noise,
        "pink" => WaveKind.Pink,
        var s => throw DataYaml.Unknown(_file, n, "wave", s, "sine, triangle, square, saw, noise, pink"),
    };

    private void Envelope(YNode n, VoiceSpec v)
    {
        if (n is YList s)
        {
            if (s.Items.Count != 4) throw Error(n, "envelope is [attack, decay, sustain, release]");
            v.Attack = Number(s.Items[0], "attack", 0, 60, exclusiveLow: false);
            v.Decay = Number(s.Items[1], "decay", 0, 60, exclusiveLow: false);
            v.Sustain = Number(s.Items[2], "sustain", 0, 1, exclusiveLow: false);
            v.Release = Number(s.Items[3], "release", 0, 60, exclusiveLow: false);
            return;
        }
        foreach (var (k, val) in Map(n, "'envelope'").Entries)
        {
            switch (k.Value)
            {
                case "attack": v.Attack = Number(val, "attack", 0, 60, exclusiveLow: false); break;
                case "decay": v.Decay = Number(val, "decay", 0, 60, exclusiveLow: false); break;
                case "sustain": v.Sustain = Number(val, "sustain", 0, 1, exclusiveLow: false); break;
                case "release": v.Release = Number(val, "release", 0, 60, exclusiveLow: false); break;
                default: throw DataYaml.UnknownKey(_file, k, "envelope", "attack, decay, sustain, release");
            }
        }
    }

    private void Vibrato(YNode n, VoiceSpec v)
    {
        if (n is YList s)
        {
            if (s.Items.Count != 2) throw Error(n, "vibrato is [rate, depth] (or a map with rate, depth, delay)");
            v.VibRate = Number(s.Items[0], "rate", 0, 50);
            v.VibDepth = Number(s.Items[1], "depth", 0, 12, exclusiveLow: false);
            return;
        }
        foreach (var (k, val) in Map(n, "'vibrato'").Entries)
        {
            switch (k.Value)
            {
                case "rate": v.VibRate = Number(val, "rate", 0, 50); break;
                case "depth": v.VibDepth = Number(val, "depth", 0, 12, exclusiveLow: false); break;
                case "delay": v.VibDelay = Number(val, "delay", 0, 60, exclusiveLow: false); break;
                default: throw DataYaml.UnknownKey(_file, k, "vibrato", "rate, depth, delay");
            }
        }
        if (v.VibRate <= 0) throw DataYaml.MissingKey(_file, n, "rate", "vibrato");
    }

    private (double, double) Corner(YNode n, string key)
    {
        if (n is YList s)
        {
            if (s.Items.Count != 2) throw Error(n, $"{key} is a corner in Hz, or [from, to] to sweep it");
            return (Frequency(s.Items[0], key), Frequency(s.Items[1], key));
        }
        return (Frequency(n, key), 0);
    }

    // ---- tracks and notes ----

    private sealed class Track
    {
        public VoiceSpec Instrument = null!;
        public List<NoteEvent> Events = new();
        public double PatternBeats;
        public double Gain = 1, Pan, Gate = 0.9;
        public int Transpose;
        public bool Repeat = true;
    }

    private struct NoteEvent
    {
        public double Beat, Beats;
        public bool Rest;
        public int[]? Notes; // null: a hit
    }

    private Track ParseTrack(YMap m)
    {
        var t = new Track();
        YNode? notesNode = null;
        string? instrument = null;
        YNode? instrumentNode = null;
        double step = 1;
        foreach (var (k, val) in m.Entries)
        {
            switch (k.Value)
            {
                case "instrument": instrument = Text(val, "instrument"); instrumentNode = val; break;
                case "notes": notesNode = val; break;
                case "step": step = Number(val, "step", 0, 64); break;
                case "gate": t.Gate = Number(val, "gate", 0, 1); break;
                case "gain": t.Gain = Number(val, "gain", 0, 10, exclusiveLow: false); break;
                case "pan": t.Pan = Number(val, "pan", -1, 1, exclusiveLow: false); break;
                case "transpose": t.Transpose = Integer(val, "transpose", -48, 48); break;
                case "repeat": t.Repeat = Bool(val, "repeat"); break;
                default: throw DataYaml.UnknownKey(_file, k, "a track", TrackKeys);
            }
        }
        if (instrument == null) throw DataYaml.MissingKey(_file, m, "instrument", "a track");
        if (!_instruments.TryGetValue(instrument, out var inst))
            throw DataYaml.Unknown(_file, instrumentNode!, "instrument", instrument);
        t.Instrument = inst;
        if (notesNode == null) throw DataYaml.MissingKey(_file, m, "notes", "a track");
        double beat = 0;
        if (notesNode is YList lines)
            foreach (var line in lines.Items) ReadNotes(line, t, step, ref beat);
        else ReadNotes(notesNode, t, step, ref beat);
        t.PatternBeats = beat;
        return t;
    }

    private void ReadNotes(YNode node, Track t, double step, ref double beat)
    {
        if (node is not YScalar sc) throw Error(node, "notes are a string like \"C4 E4 G4 -\" (or a list of such strings)");
        string s = sc.Value;
        bool literal = sc.Literal;
        int baseLine = LineOf(sc) + (literal ? 1 : 0);
        int i = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (char.IsWhiteSpace(ch) || ch == '|') { i++; continue; }
            int tokStart = i;
            int line = literal ? baseLine + CountLines(s, tokStart) : baseLine;
            string item;
            if (ch == '[')
            {
                int close = s.IndexOf(']', i);
                if (close < 0) throw new AssetError(_file, line, "a chord '[' has no closing ']'");
                item = s.Substring(i, close - i + 1);
                i = close + 1;
            }
            else
            {
                while (i < s.Length && !char.IsWhiteSpace(s[i]) && s[i] != ':' && s[i] != '|') i++;
                item = s.Substring(tokStart, i - tokStart);
            }
            double length = 1;
            if (i < s.Length && s[i] == ':')
            {
                int ds = ++i;
                while (i < s.Length && !char.IsWhiteSpace(s[i]) && s[i] != '|') i++;
                var dur = s.Substring(ds, i - ds);
                if (!TryNumber(dur, out length) || length <= 0)
                    throw new AssetError(_file, line, $"bad number '{dur}' for the length of '{item}' (steps, like 2 or 1/2)");
            }
            var e = new NoteEvent { Beat = beat, Beats = length * step };
            if (item == "-") e.Rest = true;
            else if (item == "x")
            {
                if (!t.Instrument.IsNoise && t.Instrument.Freq <= 0)
                    throw new AssetError(_file, line, "a hit 'x' plays the instrument's own freq, and this instrument has none");
            }
            else
            {
                if (t.Instrument.IsNoise) throw new AssetError(_file, line, $"a noise instrument takes hits 'x', not notes ('{item}')");
                if (item.StartsWith('['))
                {
                    var parts = item[1..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (parts.Length == 0) throw new AssetError(_file, line, "an empty chord '[]'");
                    e.Notes = new int[parts.Length];
                    for (int n = 0; n < parts.Length; n++)
                        e.Notes[n] = NoteNumber(parts[n]) ?? throw new AssetError(_file, line, $"bad note name '{parts[n]}' in a chord");
                }
                else e.Notes = [NoteNumber(item) ?? throw new AssetError(_file, line, $"bad note name '{item}' (like C4, F#3, Bb5, x or -)")];
            }
            t.Events.Add(e);
            beat += e.Beats;
        }
    }

    private static int CountLines(string s, int upTo)
    {
        int n = 0;
        for (int i = 0; i < upTo; i++) if (s[i] == '\n') n++;
        return n;
    }

    /// <summary>"C4" is 60 (middle C), "A4" 69; sharps '#' and flats 'b'; octaves -1 to 9.</summary>
    internal static int? NoteNumber(string s)
    {
        if (s.Length < 2) return null;
        int semis = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semis < 0) return null;
        int i = 1;
        if (s.Length > 2 && (s[1] == '#' || s[1] == 'b')) { semis += s[1] == '#' ? 1 : -1; i = 2; }
        if (!int.TryParse(s.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return null;
        if (octave < -1 || octave > 9) return null;
        int midi = (octave + 1) * 12 + semis;
        return midi is >= 0 and <= 127 ? midi : null;
    }

    // ---- values: read as every data file reads them (DataYaml), numbers also as fractions (1/2) ----

    private string Text(YNode n, string key) => DataYaml.Name(_file, n, $"'{key}'");

    private YMap Map(YNode n, string what) => DataYaml.Mapping(_file, n, what);

    private YList Seq(YNode n, string key) => DataYaml.Sequence(_file, n, $"'{key}'");

    private static bool TryNumber(string s, out double value)
    {
        int slash = s.IndexOf('/');
        if (slash > 0
            && double.TryParse(s.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && double.TryParse(s.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var b)
            && b != 0)
        {
            value = a / b;
            return double.IsFinite(value);
        }
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    private double Number(YNode n, string key, double low, double high, bool exclusiveLow = true)
    {
        var what = $"'{key}'";
        if (!TryNumber(DataYaml.Scalar(_file, n, what).Trim(), out var v)) throw DataYaml.MustBe(_file, n, what, "a number");
        DataYaml.InRange(_file, n, what, v, low, high, lowIncluded: !exclusiveLow);
        return v;
    }

    private int Integer(YNode n, string key, int low, int high) => DataYaml.Integer(_file, n, $"'{key}'", low, high);

    private bool Bool(YNode n, string key) => DataYaml.Bool(_file, n, $"'{key}'");

    /// <summary>Hz, or a note name.</summary>
    private double Frequency(YNode n, string key)
    {
        if (n is YScalar { Value: { Length: > 0 } text } && char.IsLetter(text[0]))
        {
            var midi = NoteNumber(text.Trim()) ?? throw Error(n, $"bad note name '{text}' for '{key}' (like C4, F#3, Bb5)");
            return Synth.MidiToHz(midi);
        }
        return Number(n, key, 0, SR / 2);
    }
}

/*
 * Checks the sound path from YAML recipe to mixed samples: recipes become AudioClips, AudioSources
 * play them, and the world's mixer turns playing sources into 16-bit stereo. Helpers in the outer
 * class build plain clips and sources and read WAV output back, and the three nested classes share
 * them. Playback tests create a TestWorld, start a source and step the world, where one step moves
 * a source on by 735 samples at pitch 1. Tests that listen either call Mix after a step or attach
 * a WavWriter first and let the steps fill it.
 */
using AlienBox.Engine.Hosting;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using AlienBox.Engine;
using static AlienBox.Tests.Game.MixMeter;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Audio;

public static class AudioTests
{
    private const int FrameSamples = 735; // 44,100 / 60: one headless frame of sound

    /// <summary>-1 dBFS as a 16-bit sample.</summary>
    private const int MinusOneDb = 29_204;

    /// <summary>
    /// The compiler fills in the path of the calling source file, and the fixture folder is found
    /// by going up two levels from that file's folder. A caller at another depth has to pass 'here'
    /// itself.
    /// </summary>
    internal static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "Fixtures", "sounds", name + ".yaml"));

    /// <summary>
    /// A clip of one unchanging level makes the mix easy to predict: a sample in the output is this
    /// value times the gains applied to it.
    /// </summary>
    private static AudioClip Constant(int frames, short value, int channels = 1)
    {
        var d = new short[frames * channels];
        Array.Fill(d, value);
        return AudioClip.Create("constant", d, channels);
    }

    /// <summary>
    /// The fraction of i * hz / SampleRate is the position within a cycle. At 441 Hz a cycle is 100
    /// samples, 50 at plus amplitude and then 50 at minus.
    /// </summary>
    private static AudioClip Square(float seconds, short amplitude, double hz = 441)
    {
        int frames = (int)(seconds * AudioClip.SampleRate);
        var d = new short[frames];
        for (int i = 0; i < frames; i++) d[i] = (i * hz / AudioClip.SampleRate % 1) < 0.5 ? amplitude : (short)-amplitude;
        return AudioClip.Create("square", d, 1);
    }

    /// <summary>
    /// Sets the clip but does not start it: a source added outside a scene build waits for Play.
    /// The object's name is what log lines show.
    /// </summary>
    private static AudioSource Source(AudioClip clip, string name = "speaker")
    {
        var g = new SceneObject(name);
        var s = g.Add<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>Reads back a 16-bit PCM WAV file: (rate, channels, samples).</summary>
    private static (int Rate, int Channels, short[] Samples) ReadWav(byte[] b)
    {
        // The offsets below are those of the plain 44-byte header: RIFF and format blocks, then
        // the data block. A file with further blocks before the data would fail these checks.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        // Format 1 is uncompressed PCM.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        // The sizes must match the stream's real length, which also shows that the writer has
        // brought its header up to date.
        Assert.Equal(b.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        return (rate, channels, samples);
    }

    /// <summary>First and last stereo frame louder than the threshold, or (-1, -1).</summary>
    private static (int First, int Last) Sounding(short[] stereo, int threshold = 8)
    {
        // Results are in stereo frames, not array indexes: frame f holds samples 2f and 2f + 1.
        // Both stay at -1 when nothing is louder than the threshold.
        int first = -1, last = -1;
        for (int f = 0; f < stereo.Length / 2; f++)
        {
            // A frame is skipped when both channels are quiet, so sound on one side is enough. The
            // cast to int matters because Math.Abs of a short throws for -32768.
            if (Math.Abs((int)stereo[f * 2]) <= threshold && Math.Abs((int)stereo[f * 2 + 1]) <= threshold) continue;
            if (first < 0) first = f;
            last = f;
        }
        return (first, last);
    }

    /// <summary>
    /// Follows a recipe from text to samples: length and channels are known after loading, and the
    /// samples are made on Prepare or when Data is first read.
    /// </summary>
    public class Recipes
    {
        [Theory]
        [InlineData("click", 0.04, 1)]   // held 30 ms + 10 ms release
        [InlineData("sweep", 0.5, 2)]    // a fixed length; panned voices make it stereo
        [InlineData("whoosh", 0.5, 1)]   // the longest voice: 0.4 s held + 0.1 s release
        [InlineData("loop", 4.0, 2)]     // two bars of four beats at 120 a minute
        public void A_recipe_knows_its_length_before_rendering_and_renders_that_much_sound(string name, double seconds, int channels)
        {
            // Loading computes the length without rendering, so isReady must still be false while
            // samples and length already have their final values.
            var clip = SoundRecipes.Load(Fixture(name));
            Assert.Equal(name, clip.Name);
            Assert.False(clip.isReady);
            // For the click, 0.04 s * 44,100 gives 1,764 samples. This counts frames, so a stereo
            // clip's Data is twice as long.
            Assert.Equal((int)Math.Round(seconds * AudioClip.SampleRate), clip.samples);
            Assert.Equal(seconds, clip.length, 4);
            Assert.Equal(channels, clip.channels);

            clip.Prepare();
            Assert.True(clip.isReady);
            Assert.Null(clip.RenderError);
            Assert.Equal(clip.samples * channels, clip.Data.Length);
            // The lower bounds catch a clip that renders as silence or as a lone spike, and the
            // upper one catches a clip driven into full scale.
            Assert.True(Peak(clip.Data) > 3000, $"{name} peaks at {Peak(clip.Data)}");
            Assert.True(Rms(clip.Data) > 300, $"{name} has an RMS of {Rms(clip.Data):0}");
            Assert.True(Peak(clip.Data) < 32767, $"{name} reaches full scale");
        }

        [Fact]
        public void A_click_starts_and_ends_at_silence_and_stays_short()
        {
            // Data is read without Prepare, so this also goes through rendering on demand. A first
            // or last sample far from zero would be heard as a knock.
            var d = SoundRecipes.Load(Fixture("click")).Data;
            Assert.True(d.Length < 0.06 * AudioClip.SampleRate);
            Assert.True(Math.Abs((int)d[0]) < 200 && Math.Abs((int)d[^1]) < 200, $"ends {d[0]} / {d[^1]}");
        }

        [Theory]
        [InlineData("whoosh")]
        [InlineData("loop")]
        public void The_same_recipe_gives_the_same_samples_and_the_seed_moves_the_noise(string name)
        {
            // The text is parsed twice, so the two sample arrays come from separate clips and
            // renders and not from one stored result.
            var text = File.ReadAllText(Fixture(name));
            var a = SoundRecipes.Parse(name, text, name).Data;
            var b = SoundRecipes.Parse(name, text, name).Data;
            Assert.Equal(a, b);
            // The recipe's own seed line is removed before the new one is put in front, which
            // leaves one 'seed' key in the text.
            var reseeded = SoundRecipes.Parse(name, "seed: 99\n" + System.Text.RegularExpressions.Regex.Replace(text, @"(?m)^seed:.*$", ""), name).Data;
            Assert.NotEqual(a, reseeded);
        }

        [Fact]
        public void A_music_loop_is_the_steady_middle_of_a_longer_performance_so_its_end_runs_into_its_start()
        {
            // the loop (2 bars) must equal bars 3-4 of the same music played for 6 bars without looping:
            // there the tails of bars 1-2 ring into bar 3 exactly as the folded tail rings into the start
            var text = File.ReadAllText(Fixture("loop"));
            // Two bars last 4 s, so n is 4 * 44,100 * 2 = 352,800 interleaved samples.
            var loop = SoundRecipes.Parse("loop", text, "loop").Data;
            // Without looping, the longer version starts from silence. Its first two bars
            // therefore lack the ringing tails, and the comparison uses the next two.
            var longer = SoundRecipes.Parse("long", text.Replace("bars: 2", "bars: 6") + "\nloop: false\n", "long").Data;
            int n = loop.Length; // interleaved samples of one loop
            int worst = 0;
            // Index n is where bar 3 of the longer version begins, so each sample of the loop
            // meets its counterpart in bars 3 and 4.
            for (int i = 0; i < n; i++) worst = Math.Max(worst, Math.Abs(loop[i] - longer[n + i]));
            Assert.True(worst <= 2, $"the loop differs from the performance by {worst}");
            // and across the seam the loop continues as the performance does
            for (int ch = 0; ch < 2; ch++)
            {
                // For one channel, this is the jump from the loop's last frame to its first. The
                // line below takes the same step in the longer version, from the end of bar 4 into
                // bar 5.
                int seam = Math.Abs(loop[n - 2 + ch] - loop[ch]);
                int played = Math.Abs(longer[2 * n - 2 + ch] - longer[2 * n + ch]);
                Assert.True(Math.Abs(seam - played) <= 4, $"seam jump {seam}, played {played}");
            }
        }

        [Theory]
        [InlineData("voices:\n  - wave: sine\n    frq: 440\n    length: 0.1\n", 3, "unknown key 'frq'")]
        [InlineData("gain: 0.5\nvolume: 1\nvoices: []\n", 2, "unknown key 'volume'")]
        [InlineData("gain: loud\nvoices: []\n", 1, "'gain' must be a number, not \"loud\"")]
        [InlineData("voices:\n  - wave: sine\n    freq: 440\n    length: 0.1s\n", 4, "'length' must be a number, not \"0.1s\"")]
        [InlineData("voices:\n  - wave: sine\n    freq: H4\n    length: 0.1\n", 3, "bad note name 'H4'")]
        [InlineData("voices:\n  - wave: sine\n    freq: 440\n", 2, "missing key 'length' in a voice")]
        [InlineData("voices:\n  - wave: square\n    length: 1\n", 2, "missing key 'freq' in a voice (wave square)")]
        [InlineData("gain: 1\n", 1, "missing key 'voices' in a sound recipe")]
        [InlineData("voices:\n  - wave: sqare\n    freq: 1\n    length: 1\n", 2, "unknown wave 'sqare'")]
        [InlineData("voices:\n  - wave: noise\n    freq: 440\n    length: 0.1\n", 3, "noise has no pitch")]
        [InlineData("voices:\n  - wave: sine\n    harmonics: 3\n    freq: 440\n    length: 0.1\n", 3, "'harmonics' is for square and saw")]
        [InlineData("channels: 1\nvoices:\n  - { wave: sine, freq: 440, length: 0.1, pan: 0.5 }\n", 3, "pan needs a stereo clip")]
        [InlineData("voices:\n  - wave: sine\n    freq: 440\n    length: 0.1\n    envelope: { atack: 0.1 }\n", 5, "unknown key 'atack' in envelope")]
        [InlineData("voices:\n  - wave: sine\n    freq: 440\n    length: -1\n", 4, "'length' must be above 0 and at most 300, not \"-1\"")]
        [InlineData("instruments:\n  a: { wave: sine }\ntracks:\n  - { instrument: a, notes: \"C4\" }\n", 3, "missing key 'tempo'")]
        [InlineData("tempo: 100\ninstruments:\n  a: { wave: sine }\ntracks:\n  - instrument: b\n    notes: \"C4\"\n", 5, "unknown instrument 'b'")]
        [InlineData("tempo: 100\ninstruments:\n  a: { wave: sine }\ntracks:\n  - instrument: a\n    notes: \"C4 E4 H4 G4\"\n", 6, "bad note name 'H4'")]
        [InlineData("tempo: 100\ninstruments:\n  a: { wave: sine }\ntracks:\n  - instrument: a\n    notes:\n      - \"C4 E4\"\n      - \"G4 [C4 Q4]\"\n", 8, "bad note name 'Q4' in a chord")]
        [InlineData("tempo: 100\ninstruments:\n  a: { wave: sine }\ntracks:\n  - instrument: a\n    notes: |\n      C4 E4\n      G4:x\n", 8, "bad number 'x' for the length of 'G4'")]
        [InlineData("tempo: 100\ninstruments:\n  a: { wave: sine }\ntracks:\n  - instrument: a\n    notes: \"C4 x\"\n", 6, "has none")]
        [InlineData("tempo: 100\ninstruments:\n  h: { wave: noise }\ntracks:\n  - instrument: h\n    notes: \"x C4\"\n", 6, "takes hits 'x', not notes")]
        [InlineData("tempo: 100\ninstruments:\n  a: { wave: sine }\ntracks:\n  - notes: \"C4\"\n", 5, "missing key 'instrument' in a track")]
        [InlineData("tempo: 100\nlength: 2\ninstruments:\n  a: { wave: sine }\ntracks:\n  - { instrument: a, notes: \"C4\" }\n", 2, "takes its length from 'bars'")]
        [InlineData("voices:\n  - wave: sine\n    freq: [440\n", 3, "never closed")] // broken YAML: the line of the open '['
        [InlineData("tempo: 100\ninstruments:\n  a: { wave: sine }\ntracks:\n  - { instrument: a, notes: &n [\"C4 Q4\"] }\n  - { instrument: a, notes: *n }\n", 5, "bad note name 'Q4'")]
        // what the synthesiser would take minutes or forever over: refused at load
        [InlineData("tempo: 60\nbars: 75\ninstruments:\n  a: { wave: sine }\ntracks:\n  - instrument: a\n    step: 1e-300\n    notes: \"-\"\n", 5, "would be played more than 20,000 times")]
        [InlineData("tempo: 60\nbars: 75\ninstruments:\n  a: { wave: sine, length: 0.01 }\ntracks:\n  - instrument: a\n    notes: \"[C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4 C4]\"\n", 5, "the tracks play more than 20,000 notes in the piece")]
        [InlineData("tempo: 60\nbars: 75\ninstruments:\n  a: { wave: sine }\ntracks:\n  - instrument: a\n    repeat: false\n    notes: \"[C3 C3 C3 C3 C3 C3 C3 C3 C3 C3]:300\"\n", 1, "its notes sound 2700 s in all; at most 2000 s")]
        [InlineData("tempo: 60\nbars: 75\ninstruments:\n  a: { wave: saw, harmonics: 64, poles: 4 }\ntracks:\n  - instrument: a\n    repeat: false\n    notes: \"C3:300\"\n", 1, "counting their partials and filter stages; at most 10000 s")]
        [InlineData("voices: [" + "{ wave: sine, freq: 440, length: 300 }, { wave: sine, freq: 440, length: 300 }, { wave: sine, freq: 440, length: 300 }, { wave: sine, freq: 440, length: 300 }, { wave: sine, freq: 440, length: 300 }, { wave: sine, freq: 440, length: 300 }, { wave: sine, freq: 440, length: 300 }" + "]\n", 1, "its notes sound 2100 s in all")]
        public void A_broken_recipe_names_the_file_the_line_and_what_is_wrong(string yaml, int line, string message)
        {
            // The first argument names the clip and the third is the path shown to the user. The
            // error must carry the path.
            var e = Assert.Throws<AssetError>(() => SoundRecipes.Parse("bad", yaml, "assets/sounds/bad.yaml"));
            Assert.Equal("assets/sounds/bad.yaml", e.File);
            Assert.Equal(line, e.Line);
            Assert.Contains(message, e.Reason);
            Assert.StartsWith($"assets/sounds/bad.yaml:{line}: ", e.Message);
        }

        [Fact]
        public void Load_names_the_clip_after_its_file_and_reports_a_broken_file_by_path()
        {
            using var dir = new TempFolder("sounds");
            var path = Path.Combine(dir.Path, "beep.yaml");
            // The length comes out as 0.105 s although the recipe says 0.1: with no envelope
            // given, the voice still gets 5 ms after its held part.
            File.WriteAllText(path, "voices:\n  - { wave: sine, freq: A5, length: 0.1 }\n");
            var clip = SoundRecipes.Load(path);
            Assert.Equal("beep", clip.Name);
            Assert.Equal(0.105, clip.length, 4);

            // The same path is loaded again with new content, so the second Load has to read the
            // file afresh to find the unknown key.
            File.WriteAllText(path, "voices:\n  - { wave: sine, freq: A5, length: 0.1, pitch: 2 }\n");
            var e = Assert.Throws<AssetError>(() => SoundRecipes.Load(path));
            Assert.Equal(path, e.File);
            Assert.Equal(2, e.Line);
            // A file that is not there is reported as an AssetError too, so a caller has one
            // exception type to handle.
            Assert.Throws<AssetError>(() => SoundRecipes.Load(Path.Combine(dir.Path, "missing.yaml")));
        }

        [Fact]
        public void Notes_are_named_in_scientific_pitch_and_hold_their_steps()
        {
            // one beat of A4 at 60 beats a minute, held the whole beat: a 440 Hz sine for one second
            var clip = SoundRecipes.Parse("a", "tempo: 60\nbeatsPerBar: 3\nchannels: 1\nloop: false\ninstruments:\n  s: { wave: sine, envelope: [0, 0, 1, 0] }\ntracks:\n  - { instrument: s, gate: 1, notes: \"A4 -:2\" }\n", "a");
            // The notes fill one bar of three beats, a beat of A4 and a rest of two. At 60 beats a
            // minute that is 3 s, or 132,300 samples.
            Assert.Equal(3 * AudioClip.SampleRate, clip.samples);
            var d = clip.Data;
            int crossings = 0;
            // Counts the steps from below zero to zero or above, one per cycle. The sine's own
            // start has no negative sample before it and is not counted, so 440 cycles may give
            // 439.
            for (int i = 1; i < AudioClip.SampleRate; i++) if (d[i - 1] < 0 && d[i] >= 0) crossings++;
            Assert.InRange(crossings, 439, 440);
            // The two beats of rest must be fully silent. Ten samples are allowed for the note to
            // end.
            Assert.Equal(0, Peak(d.AsSpan(AudioClip.SampleRate + 10)));
        }

        /// <summary>
        /// The delegate counts its calls and sleeps for 30 ms, which gives the other threads time
        /// to ask while the first render is running. They must wait for that render and then
        /// receive the very same array, not an equal copy.
        /// </summary>
        [Fact]
        public void A_clip_is_rendered_once_however_many_threads_ask_for_it()
        {
            int renders = 0;
            var clip = AudioClip.Create("slow", 1, 100, () =>
            {
                // Interlocked keeps the count right should several threads get into the delegate
                // at once, the case this test is there to catch.
                Interlocked.Increment(ref renders);
                Thread.Sleep(30);
                return new short[100];
            });
            var seen = new short[8][];
            Parallel.For(0, 8, i => { clip.Prepare(); seen[i] = clip.Data; });
            Assert.Equal(1, renders);
            Assert.All(seen, s => Assert.Same(seen[0], s));
        }
    }

    /// <summary>
    /// Follows the state a source shows to game code, isPlaying and time, as the world steps. Apart
    /// from the mute test, nothing is mixed here: position and end follow from stepping alone.
    /// </summary>
    public class Sources
    {
        /// <summary>
        /// 22,050 samples are exactly 30 steps of 735, so at pitch 1 the clip is still playing
        /// after 29 steps and has ended after 30. The tests share the clip and do not change it.
        /// </summary>
        private static readonly AudioClip HalfSecond = Constant(22_050, 1000);

        [Theory]
        [InlineData(1f, 30)]
        [InlineData(2f, 15)]
        [InlineData(0.5f, 60)]
        public void A_clip_stops_by_itself_after_its_length_in_frames_divided_by_pitch(float pitch, int frames)
        {
            using var t = new TestWorld();
            var s = Source(HalfSecond);
            s.pitch = pitch;
            s.Play();
            t.Step(frames - 1);
            Assert.True(s.isPlaying);
            // The time is the position in the clip, not the time passed: at pitch 2, 14 steps give
            // 14 / 60 * 2 = 0.467 s.
            Assert.Equal((frames - 1) / 60f * pitch, s.time, 4);
            t.Step();
            Assert.False(s.isPlaying);
            // A source that has run out goes back to position 0 and does not stay at the clip's
            // end.
            Assert.Equal(0f, s.time);
        }

        [Fact]
        public void A_looping_clip_plays_on_and_wraps_its_time()
        {
            using var t = new TestWorld();
            var s = Source(HalfSecond);
            s.loop = true;
            s.Play();
            t.Step(100);
            Assert.True(s.isPlaying);
            // 100 steps are 73,500 samples. Three full rounds take 66,150 of them, and the 7,350
            // left over are 0.1667 s.
            Assert.Equal(100 * FrameSamples % 22_050 / 44_100f, s.time, 4);
        }

        [Fact]
        public void Pause_holds_the_position_and_UnPause_goes_on_from_there()
        {
            using var t = new TestWorld();
            var s = Source(HalfSecond);
            s.Play();
            t.Step(10);
            s.Pause();
            Assert.False(s.isPlaying);
            // These 20 steps must not count. The position stays at 10 frames, which leaves 20 of
            // the 30 to play after UnPause.
            t.Step(20);
            Assert.Equal(10 / 60f, s.time, 4);
            s.UnPause();
            Assert.True(s.isPlaying);
            t.Step(19);
            Assert.True(s.isPlaying);
            t.Step();
            Assert.False(s.isPlaying);
        }

        [Fact]
        public void The_global_pause_holds_every_source_but_they_still_count_as_playing()
        {
            using var t = new TestWorld();
            var a = Source(HalfSecond, "a");
            var b = Source(HalfSecond, "b");
            // This source runs through the global pause: 10 + 40 steps are past its 30, so it ends
            // while the other one waits at step 10.
            b.ignoreListenerPause = true;
            a.Play();
            b.Play();
            t.Step(10);
            Speakers.Paused = true;
            t.Step(40);
            // A globally paused source still reports isPlaying, unlike one paused by its own
            // Pause. Code that waits for a sound to end therefore does not go on early.
            Assert.True(a.isPlaying);
            Assert.Equal(10 / 60f, a.time, 4);
            Assert.False(b.isPlaying); // it ignored the pause and has ended
            Speakers.Paused = false;
            t.Step(20);
            Assert.False(a.isPlaying);
        }

        [Fact]
        public void The_global_mute_silences_the_whole_mix_while_every_source_plays_on_from_where_it_is()
        {
            using var t = new TestWorld();
            // The loud constant clip loops, so the level in the mix depends on the mute alone and
            // not on where in the clip the source is.
            var a = Source(Constant(44_100, 6000), "a");
            a.loop = true;
            var b = Source(HalfSecond, "b");
            b.ignoreListenerPause = true; // not even a source that ignores the pause is heard
            a.Play();
            b.Play();
            t.Step();
            var buf = new short[2 * 1024];
            // This first mix proves that the sources are heard, since otherwise the silence
            // checked below would mean nothing.
            t.World.Audio.Mix(buf);
            Assert.True(Peak(buf) > 5000);

            Speakers.Muted = true;
            t.Step(10);
            a.PlayOnce(HalfSecond); // a sound started while muted is not heard either
            t.Step();
            t.World.Audio.Mix(buf); // the master level ramps down over a few milliseconds
            t.World.Audio.Mix(buf);
            Assert.Equal(0, Peak(buf));
            Assert.True(a.isPlaying && b.isPlaying);
            // The steps so far are 1 + 10 + 1 = 12, or 0.2 s. The calls to Mix do not move the
            // time that the source reports.
            Assert.Equal(12 / 60f, a.time, 4); // unlike the pause, time moves on

            Speakers.Muted = false;
            t.Step();
            // The level has to come back up after the mute, so the first buffer takes up the
            // change and the second is the one measured.
            t.World.Audio.Mix(buf);
            t.World.Audio.Mix(buf);
            Assert.True(Peak(buf) > 5000);
        }

        [Fact]
        public void Play_restarts_and_a_time_set_while_stopped_is_where_the_next_play_begins()
        {
            using var t = new TestWorld();
            var s = Source(HalfSecond);
            s.Play();
            t.Step(20);
            // Play on a source that is already playing starts over: the position is 0 at once, and
            // 29 further steps do not reach the end. Going on from step 20 would have ended it
            // after 10.
            s.Play();
            Assert.Equal(0f, s.time);
            t.Step(29);
            Assert.True(s.isPlaying);
            s.Stop();
            // The start position is set after Stop and kept by Play. From 0.25 s on, half of the
            // clip is left, which is 15 steps.
            s.time = 0.25f;
            s.Play();
            t.Step(14);
            Assert.True(s.isPlaying);
            t.Step();
            Assert.False(s.isPlaying);
        }

        [Fact]
        public void A_source_stops_when_its_object_is_deactivated_or_destroyed_or_it_is_disabled()
        {
            using var t = new TestWorld();
            var a = Source(HalfSecond, "a");
            var b = Source(HalfSecond, "b");
            var c = Source(HalfSecond, "c");
            // With play-on-awake left on, Show and Enabled further down would start the sources
            // again and hide whether they had been stopped.
            a.playOnAwake = b.playOnAwake = c.playOnAwake = false;
            a.Play(); b.Play(); c.Play();
            t.Step(5);
            a.Object.Hide();
            Component.Destroy(b.Object);
            c.Enabled = false;
            t.Step();
            Assert.False(a.isPlaying);
            Assert.False(b.isPlaying);
            Assert.False(c.isPlaying);
            // A destroyed source also leaves the audio system's list, while hidden and disabled
            // ones can be used again, as the lines below show for the first.
            Assert.DoesNotContain(b, t.World.Audio.Sources);
            a.Object.Show();
            c.Enabled = true;
            Assert.False(a.isPlaying); // play-on-awake is off
            a.Play();
            Assert.True(a.isPlaying);
        }

        [Fact]
        public void Play_on_a_disabled_source_does_nothing_and_says_so()
        {
            using var t = new TestWorld();
            var s = Source(HalfSecond);
            // A source on a hidden object counts as disabled. Play does not throw and is not
            // remembered for later; it writes a log line with the object's name.
            s.Object.Hide();
            s.Play();
            Assert.False(s.isPlaying);
            Assert.Contains(t.Log, l => l.Contains("speaker") && l.Contains("disabled audio source"));
        }

        /// <summary>
        /// Inside a scene build a source starts by itself, but not before the build is done: a
        /// start within Add would come before the clip is set. Hidden objects wait until they are
        /// shown, and playOnAwake = false turns the automatic start off.
        /// </summary>
        [Fact]
        public void Play_on_awake_starts_a_scene_built_source_once_its_fields_are_set_and_again_when_it_is_enabled()
        {
            using var t = new TestWorld();
            AudioSource? music = null, later = null, quiet = null;
            t.World.Scenes.SetBuildList(new[]
            {
                new SceneEntry("S", (w, scene) =>
                {
                    // the scene loader adds a component, then sets its fields
                    music = new SceneObject("music").Add<AudioSource>();
                    music.clip = HalfSecond;
                    var hidden = new SceneObject("hidden");
                    hidden.Hide();
                    later = hidden.Add<AudioSource>();
                    later.clip = HalfSecond;
                    quiet = new SceneObject("quiet").Add<AudioSource>();
                    quiet.clip = HalfSecond;
                    quiet.playOnAwake = false;
                }),
            });
            // LoadNow builds the scene inside the call, so the results can be checked without a
            // step.
            t.World.Scenes.LoadNow(0);
            Assert.True(music!.isPlaying);
            Assert.False(later!.isPlaying);
            Assert.False(quiet!.isPlaying);
            t.Step(29);
            Assert.True(music.isPlaying);
            t.Step();
            Assert.False(music.isPlaying);

            // Showing the object starts its source at once, with no step in between.
            later.Object.Show();
            Assert.True(later.isPlaying);
            // The music has ended by now. Switching the component off and on counts as a new
            // awakening and plays the clip from the start.
            music.Enabled = false;
            music.Enabled = true;
            Assert.True(music.isPlaying);
        }

        /// <summary>
        /// playOnAwake keeps its default here, the value that starts a source within a scene build.
        /// Outside a build it has no such effect when the component is added, so code that creates
        /// a source has to call Play.
        /// </summary>
        [Fact]
        public void A_source_added_at_run_time_waits_for_Play()
        {
            using var t = new TestWorld();
            var s = new SceneObject("g").Add<AudioSource>();
            s.clip = HalfSecond;
            t.Step();
            Assert.False(s.isPlaying);
        }

        [Fact]
        public void A_new_clip_stops_the_source_and_a_one_shot_plays_over_it_to_its_own_end()
        {
            using var t = new TestWorld();
            var s = Source(HalfSecond);
            s.Play();
            t.Step(3);
            // Assigning another clip while playing stops the source and resets its position. The
            // new clip does not start by itself.
            s.clip = Constant(100, 1);
            Assert.False(s.isPlaying);
            Assert.Equal(0f, s.time);

            // 4,410 samples are 6 steps of 735. A one-shot counts towards isPlaying although the
            // source's own clip is stopped, and it ends by its own length.
            s.PlayOnce(Constant(4410, 1000)); // 0.1 s: 6 frames
            Assert.True(s.isPlaying);
            t.Step(5);
            Assert.True(s.isPlaying);
            t.Step();
            Assert.False(s.isPlaying);
        }
    }

    /// <summary>
    /// Listens to what comes out of the mixer, either through a buffer passed to Mix or through a
    /// recording. Buffers hold left and right in turn, so they are twice as long as the number of
    /// frames.
    /// </summary>
    public class Mixer
    {
        [Fact]
        public void Two_loud_sources_together_stay_under_minus_one_dBFS_and_stay_loud()
        {
            using var t = new TestWorld();
            // Both sources play the same full-scale wave in step, so their plain sum is 65,534,
            // twice what a 16-bit sample can hold.
            var clip = Square(1f, 32767);
            Source(clip, "a").Play();
            Source(clip, "b").Play();
            t.Step();
            var buf = new short[2 * AudioClip.SampleRate];
            // Mix returns the number of stereo frames written, which is half the buffer's length.
            Assert.Equal(AudioClip.SampleRate, t.World.Audio.Mix(buf));
            int peak = Peak(buf);
            Assert.True(peak < MinusOneDb, $"peak {peak}");
            // The sound must be held back without being turned down far: the peak has to lie
            // between 22,937 and 29,203.
            Assert.True(peak > 0.7 * 32767, $"peak {peak}: the limiter crushed the sound");
        }

        /// <summary>
        /// Volume scales both sides, while pan turns down the side it moves away from and leaves
        /// the other at full level. A pan of -0.5 keeps the left at 4,000 and halves the right.
        /// </summary>
        [Theory]
        [InlineData(1f, 0f, 4000, 4000)]
        [InlineData(0.5f, 0f, 2000, 2000)]
        [InlineData(1f, 1f, 0, 4000)]
        [InlineData(1f, -0.5f, 4000, 2000)]
        public void A_quiet_source_comes_through_at_its_volume_and_pan(float volume, float pan, int left, int right)
        {
            using var t = new TestWorld();
            var s = Source(Constant(44_100, 4000));
            s.volume = volume;
            s.panStereo = pan;
            s.Play();
            t.Step();
            var buf = new short[2 * 1000];
            t.World.Audio.Mix(buf);
            // The check begins at frame 0: a starting source comes in at its full level, with no
            // fade that would soften the attack of short sounds.
            for (int f = 0; f < 1000; f++)
            {
                Assert.InRange(buf[f * 2], left - 2, left + 2);
                Assert.InRange(buf[f * 2 + 1], right - 2, right + 2);
            }
        }

        [Theory]
        [InlineData(true, 0.5f, 1f, 2000)]    // music follows the music level
        [InlineData(true, 1f, 0.3f, 4000)]    // and not the effects level
        [InlineData(false, 0.2f, 0.5f, 2000)] // an effect follows the effects level only
        [InlineData(false, 1f, 0f, 0)]
        public void Music_and_effects_each_come_through_at_their_own_level(bool music, float musicLevel, float effectsLevel, int expected)
        {
            using var t = new TestWorld();
            var s = Source(Constant(44_100, 4000));
            s.music = music;
            Speakers.MusicVolume = musicLevel;
            Speakers.EffectsVolume = effectsLevel;
            s.Play();
            t.Step();
            var buf = new short[2 * 1000];
            t.World.Audio.Mix(buf);
            // The first 500 frames are left out, so a level still settling at the start does not
            // count. The source is not panned, so the left channel is enough.
            for (int f = 500; f < 1000; f++) Assert.InRange(buf[f * 2], expected - 2, expected + 2);
        }

        [Theory]
        [InlineData(1f, 8820)]
        [InlineData(2f, 4410)]
        public void Pitch_resamples_the_clip_so_pitch_2_ends_twice_as_fast(float pitch, int frames)
        {
            using var t = new TestWorld();
            var ms = new MemoryStream();
            using var wav = new WavWriter(ms, leaveOpen: true);
            // Recording is attached before the source starts, so frame 0 of the recording is the
            // start of the clip.
            t.World.Audio.Record(wav);
            var s = Source(Constant(8820, 5000));
            s.pitch = pitch;
            s.Play();
            // 20 steps are 14,700 frames, more than the 8,820 of the slower case, so the end of
            // the sound lies inside the recording.
            t.Step(20);
            // The stream is read while the writer is still open, so the writer has to flush first
            // for sizes and samples to be complete.
            wav.Flush();
            var (_, _, samples) = ReadWav(ms.ToArray());
            var (first, last) = Sounding(samples);
            Assert.Equal(0, first);
            // The last sounding frame plus one is the length, since the sound starts at 0.
            // Resampling may move the end by one frame.
            Assert.InRange(last + 1, frames - 1, frames + 1);
        }

        /// <summary>
        /// The clip has 441 samples and a step has 735, so the source can start and run out within
        /// one step. The mixer still has to play it to the end, or short sounds would be cut or
        /// lost.
        /// </summary>
        [Fact]
        public void A_blip_shorter_than_a_frame_started_by_a_scene_load_is_still_heard_whole()
        {
            using var t = new TestWorld();
            var blip = Constant(441, 5000); // 10 ms
            var ms = new MemoryStream();
            using var wav = new WavWriter(ms, leaveOpen: true);
            t.World.Audio.Record(wav);
            t.World.Scenes.SetBuildList(new[]
            {
                new SceneEntry("Test", (_, _) => { }),
                new SceneEntry("Next", (_, _) => new SceneObject("blip").Add<AudioSource>().clip = blip),
            });
            t.Step(2);
            t.World.Scenes.Load("Next"); // built at the end of the frame, after its sound has been made
            t.Step(3);
            wav.Flush();
            var (_, _, samples) = ReadWav(ms.ToArray());
            var (first, last) = Sounding(samples);
            // Two steps run before the load and a third builds the scene after making its own
            // sound. The blip therefore begins with the fourth step, at frame 2,205.
            Assert.Equal(3 * FrameSamples, first);
            Assert.Equal(441, last - first + 1);
        }

        [Fact]
        public void With_live_playback_a_long_clip_renders_on_a_worker_and_joins_once_ready_while_short_ones_play_at_once()
        {
            using var t = new TestWorld();
            using var gate = new ManualResetEventSlim(false);
            // the render is held until the first mix has returned: a mix that waited for it would wait the
            // whole 30 s, far beyond what one frame's mix takes on the busiest machine
            var longClip = AudioClip.Create("long", 1, 3 * AudioClip.SampleRate, () =>
            {
                // The limit keeps the worker from hanging forever should the gate stay closed.
                gate.Wait(30_000);
                var d = new short[3 * AudioClip.SampleRate];
                Array.Fill(d, (short)4000);
                return d;
            });
            // This switch sends long clips to a worker. Rendering inside Mix would hold up live
            // sound for as long as the render takes.
            t.World.Audio.RenderLongClipsAhead = true;
            Source(longClip).Play();
            var blip = Source(Constant(441, 5000));
            blip.Play();
            var buffer = new short[FrameSamples * 2];
            t.Step();
            try
            {
                // the frame mixes without waiting for the long clip; the short one sounds already
                var clock = System.Diagnostics.Stopwatch.StartNew();
                t.World.Audio.Mix(buffer);
                Assert.True(clock.ElapsedMilliseconds < 10_000, "the mix waited for the long clip");
                // The long clip must still be unrendered here, which proves that the peak measured
                // next comes from the short one.
                Assert.False(longClip.isReady);
                Assert.True(Peak(buffer) > 3000, "the short clip is not heard at once");
            }
            finally
            {
                // The gate is opened even when an assertion above fails, so the worker is not left
                // waiting.
                gate.Set();
            }
            // The worker finishes at a time the test cannot know, so readiness is polled, with a
            // limit of 10 s.
            var until = Environment.TickCount64 + 10_000;
            while (!longClip.isReady && Environment.TickCount64 < until) Thread.Sleep(5);
            Assert.True(longClip.isReady, "the long clip never rendered");
            t.Step();
            // Clearing the buffer makes sure that the samples measured next were written by this
            // mix.
            Array.Clear(buffer);
            t.World.Audio.Mix(buffer);
            // The blip's 441 frames were used up by the first mix of 735, so this level can come
            // from the long clip alone. Measuring the second half gives it time to join.
            Assert.True(Peak(buffer.AsSpan(buffer.Length / 2)) > 3000, "the long clip does not join once rendered");
        }

        [Fact]
        public void A_recording_is_silent_before_and_after_a_clip_and_sounds_where_it_plays()
        {
            using var t = new TestWorld();
            using var folder = new TempFolder("recording");
            var path = folder.In("recorded.wav");
            var click = SoundRecipes.Load(Fixture("click"));
            var s = Source(click);
            using (var wav = new WavWriter(path))
            {
                t.World.Audio.Record(wav);
                t.Step(9);
                s.Play();               // heard from the tenth frame's sound
                t.Step(51);
                // Recording is detached before the writer is disposed at the end of the block. The
                // file has to be closed before it is read below.
                t.World.Audio.Record(null);
            }
            var (rate, channels, samples) = ReadWav(File.ReadAllBytes(path));
            Assert.Equal(44_100, rate);
            Assert.Equal(2, channels);
            // 9 + 51 steps make 60, one second of sound. The silent steps are written as well, so
            // a place in the file matches a moment in the game.
            Assert.Equal(60 * FrameSamples * 2, samples.Length);
            var (first, last) = Sounding(samples, 40);
            int start = 9 * FrameSamples;
            // The threshold is 40, and the click rises from silence, so its first audible frame
            // may come a little after its true start.
            Assert.InRange(first, start, start + 100);
            // The release fades below the threshold before the clip ends, so the last audible
            // frame may come up to 300 frames early, but not after the end.
            Assert.InRange(last, start + click.samples - 300, start + click.samples);
            Assert.True(Peak(samples.AsSpan(start * 2, click.samples * 2)) > 3000);
        }

        [Fact]
        public void A_stopped_or_paused_voice_fades_out_within_a_few_milliseconds_instead_of_cutting()
        {
            using var t = new TestWorld();
            var s = Source(Constant(44_100, 6000));
            s.loop = true;
            s.Play();
            t.Step();
            var buf = new short[2 * 512];
            // The voice has to be running in the mixer before it is stopped, or there would be no
            // level to fade from.
            t.World.Audio.Mix(buf);
            s.Stop();
            t.Step();
            t.World.Audio.Mix(buf);
            // Index 0 is the left sample of the first frame after the stop. Index 200 is frame
            // 100, about 2.3 ms later, and from frame 300, about 6.8 ms, there must be silence.
            Assert.True(buf[0] > 5000, "the fade starts at the level it had");
            Assert.True(buf[2 * 100] < buf[0] && buf[2 * 100] > 0, "and falls gradually");
            Assert.Equal(0, Peak(buf.AsSpan(2 * 300)));
            // A voice that has faded out is given back, so stopped sounds do not pile up in the
            // mixer.
            Assert.Equal(0, t.World.Audio.MixerVoices);
        }

        [Fact]
        public void Mixing_and_the_frames_between_allocate_nothing()
        {
            Assert.Equal(0, Steady.Least(() =>
            {
                using var t = new TestWorld();
                var music = Source(SoundRecipes.Load(Fixture("loop")), "music");
                music.loop = true;
                music.Play();
                var fx = Source(SoundRecipes.Load(Fixture("click")), "fx");
                var buf = new short[2 * FrameSamples];
                // Runs the clock, the sources and the mix by hand, so the measurement covers the
                // audio work and not the rest of a world step.
                void Frame(int i)
                {
                    t.World.Clock.Advance(Clock.HeadlessFrameTicks);
                    // One-shots, restarts and a changing pitch are mixed in at different
                    // intervals, so starting, cutting off and resampling voices are measured too,
                    // not just steady playback.
                    if (i % 7 == 0) fx.PlayOnce(fx.clip, 0.5f);
                    if (i % 11 == 0) fx.Play();
                    music.pitch = i % 2 == 0 ? 1f : 1.01f;
                    t.World.Audio.Advance();
                    t.World.Audio.Mix(buf);
                }
                // The 120 warm-up frames include frame 77, where a one-shot and a restart fall
                // together. Clips are rendered and buffers grown here, before counting begins.
                for (int i = 0; i < 120; i++) Frame(i);
                var allocated = Steady.Allocated(() => { for (int i = 0; i < 600; i++) Frame(i); });
                // Zero allocations would prove little if the mixer had been silent, so the last
                // buffer must hold sound.
                Assert.True(Peak(buf) > 0);
                return allocated;
            }));
        }

        /// <summary>
        /// Covers a run in which nobody calls Mix. What sources hand over for mixing is then not
        /// collected, and it must not pile up with the number of frames.
        /// </summary>
        [Fact]
        public void With_nothing_mixing_playing_sources_grow_nothing()
        {
            Assert.Equal(0, Steady.Least(() =>
            {
                using var t = new TestWorld();
                var music = Source(SoundRecipes.Load(Fixture("loop")), "music");
                music.loop = true;
                music.Play();
                // 2,000 samples last a little under three steps, so with one started per frame a
                // few one-shots overlap and the number alive stays level.
                var fx = Source(Constant(2000, 100), "fx");
                // These 100 frames bring the number of overlapping one-shots to its steady level
                // before counting begins.
                for (int i = 0; i < 100; i++) { t.World.Clock.Advance(Clock.HeadlessFrameTicks); fx.PlayOnce(fx.clip); t.World.Audio.Advance(); }
                var allocated = Steady.Allocated(() =>
                {
                    // 20,000 frames are over five minutes of game time, long enough for one
                    // leftover entry per frame to force a list to grow and show up as an
                    // allocation.
                    for (int i = 0; i < 20_000; i++)
                    {
                        t.World.Clock.Advance(Clock.HeadlessFrameTicks);
                        fx.PlayOnce(fx.clip);
                        t.World.Audio.Advance();
                    }
                });
                // The music loop lasts 4 s and has wrapped many times by now. That it still plays
                // shows that the sources were really being advanced.
                Assert.True(music.isPlaying);
                return allocated;
            }));
        }
    }
}

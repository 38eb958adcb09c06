/*
 * Pins down how the sound manager shares its three audio sources: which call drives which source,
 * what it leaves unchanged, and what a later call overrides. Each test builds a Rig with its own
 * world and manager, makes calls, and steps frames where time has to pass. Sixty frames make one
 * second, so the step counts are chosen against the clip lengths. Disposing the rig ends its
 * world.
 */
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.audio;

public class SoundManagerTests
{
    /// <summary>
    /// A constant level of 1000 in one channel: the tests look at which clip plays and for how
    /// long, not at its sound.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, Enumerable.Repeat((short)1000, (int)(seconds * AudioClip.SampleRate)).ToArray(), 1);

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world exists before Make
        /// creates objects in it.
        /// </summary>
        public readonly TestWorld T = new();
        public readonly SoundManager M;
        public readonly AudioClip A = Clip("a", 1f), B = Clip("b", 1f), Long = Clip("long", 10f);

        public Rig()
        {
            M = Make("SoundManager");
            // One frame lets the manager start up, with its sources already assigned by Make,
            // before a test calls it.
            T.Step(1);
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The rig's helper: it works in the world the rig made current, so it is asked of the rig")]
        public SoundManager Make(string name)
        {
            var go = new SceneObject(name);
            var efx = new SceneObject("efx"); efx.Transform.SetParent(go.Transform);
            var mus = new SceneObject("music"); mus.Transform.SetParent(go.Transform);
            var bg = new SceneObject("bg"); bg.Transform.SetParent(go.Transform);
            // With playOnAwake off, a source that is playing was started by a call on the manager.
            foreach (var g in new[] { efx, mus, bg }) g.Add<AudioSource>().playOnAwake = false;
            var m = go.Add<SoundManager>();
            m.efxSource = efx.GetOrNull<AudioSource>();
            m.musicSource = mus.GetOrNull<AudioSource>();
            m.efxBackgrondSource = bg.GetOrNull<AudioSource>();
            m.cheeringSounds = new[] { Clip("cheer1", 0.5f), Clip("cheer2", 0.5f), Clip("cheer3", 0.5f) };
            return m;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_second_play_single_of_a_frame_is_the_one_heard()
    {
        // Both calls fall in the same frame, with no step between them, so the second replaces the
        // first clip on the shared source.
        using var r = new Rig();
        r.M.PlaySingle(r.A);
        r.M.PlaySingle(r.B);
        r.T.Step(1);
        Assert.Same(r.B, r.M.efxSource!.clip);
        Assert.True(r.M.efxSource.isPlaying);
        Assert.False(r.M.efxSource.loop);
        Assert.Equal(1f, r.M.efxSource.volume);
    }

    [Fact]
    public void The_at_end_variants_do_nothing_while_the_effects_source_plays()
    {
        using var r = new Rig();
        r.M.PlaySingle(r.A);
        // The three calls meet a busy source and leave its clip alone; after the clip has ended,
        // the same PlaySingleAtEnd call takes effect.
        r.M.PlaySingleAtEnd(r.B);
        r.M.PlaySingleAtEndAndStop(r.B);
        r.M.PlayMusicInDrag(r.B);
        Assert.Same(r.A, r.M.efxSource!.clip);
        r.T.Step(61); // the one-second clip has ended
        Assert.False(r.M.efxSource.isPlaying);
        r.M.PlaySingleAtEnd(r.B);
        Assert.Same(r.B, r.M.efxSource.clip);
        Assert.True(r.M.efxSource.isPlaying);
    }

    [Fact]
    public void Play_single_for_seconds_stops_after_t_even_if_replaced()
    {
        using var r = new Rig();
        // The clip lasts 10 s, so only the timer can stop it within this test.
        r.M.PlaySingleForSec(r.Long, 0.5f);
        r.T.Step(10);
        r.M.PlaySingle(r.Long);
        // 10 + 19 frames are 29, or 0.483 s, just short of the stop; the next frame is the 30th.
        // The second PlaySingle neither cancels the timer nor restarts it.
        r.T.Step(19);
        Assert.True(r.M.efxSource!.isPlaying);
        r.T.Step(1); // 0.5 s after the first call
        Assert.False(r.M.efxSource.isPlaying);
    }

    [Fact]
    public void Background_and_music_are_separate_sources_and_volume_stays_zero_after_a_stop()
    {
        using var r = new Rig();
        // The overload with a clip plays on efxBackgrondSource, while StopBackgroundMusic acts on
        // musicSource, so the clip plays on.
        r.M.PlayBackgroundMusic(r.Long);
        r.M.StopBackgroundMusic();
        Assert.True(r.M.efxBackgrondSource!.isPlaying);
        Assert.Equal(0f, r.M.musicSource!.volume);
        r.M.StopPlayingEfxBGMusicWithVolume();
        Assert.False(r.M.efxBackgrondSource.isPlaying);
        Assert.Equal(0f, r.M.efxBackgrondSource.volume);
        r.M.PlayBackgroundMusic(r.Long); // loop and volume as they are
        Assert.Equal(0f, r.M.efxBackgrondSource.volume);
        // Unlike PlayBackgroundMusic with a clip, this call sets the volume back to 1 and turns
        // looping on, so it is heard even after a stop that left the volume at 0.
        r.M.PlayMusicEfxBGInLoop(r.A);
        Assert.Equal(1f, r.M.efxBackgrondSource.volume);
        Assert.True(r.M.efxBackgrondSource.loop);
        r.M.StopPlayingMusicWithVolume();
        Assert.Equal(0f, r.M.efxSource!.volume);
        r.M.PlayMusicInLoop(true);
        r.M.PlaySingleAtEndAndStop(r.A);
        Assert.Equal(0f, r.M.efxSource.volume); // this one sets no volume
        // Changing the clip does not start it: the call without arguments below raises the volume
        // from 0 and plays.
        r.M.ChangeBackgroundMusic(r.A);
        Assert.Same(r.A, r.M.musicSource.clip);
        Assert.False(r.M.musicSource.isPlaying);
        r.M.PlayBackgroundMusic();
        Assert.Equal(1f, r.M.musicSource.volume);
        Assert.True(r.M.musicSource.isPlaying);
    }

    [Fact]
    public void Randomize_leaves_its_pitch_in_range_on_the_effects_source()
    {
        using var r = new Rig();
        // The pitch is random, so one draw would prove little about its range.
        for (int i = 0; i < 20; i++)
        {
            r.M.RandomizeSfx(r.A, r.B);
            var p = r.M.efxSource!.pitch;
            Assert.InRange(p, 0.95f, 1.05f);
        }
        // PlaySingle does not put the pitch back to 1, so a sound played after a randomized one
        // keeps the shifted pitch.
        r.M.PlaySingle(r.A);
        Assert.NotEqual(1f, r.M.efxSource!.pitch);
    }

    [Fact]
    public void The_first_instance_survives_and_a_second_removes_itself()
    {
        using var r = new Rig();
        Assert.Same(r.M, SoundManager.instance);
        Assert.Equal(r.T.World.Scenes.Survivors, r.M.Object.scene);
        // This sound runs through the second manager's arrival, to show that the first one's
        // sources are not disturbed.
        r.M.PlayMusicEfxBGInLoop(r.Long);
        var second = r.Make("SoundManager");
        // The second manager is checked after a frame has run, which gives its removal time to
        // happen.
        r.T.Step(1);
        Assert.False(second.IsAlive);
        Assert.Same(r.M, SoundManager.instance);
        Assert.True(r.M.efxBackgrondSource!.isPlaying);
    }

    [Fact]
    public void Independent_sounds_play_on_their_own_objects_and_go_when_done()
    {
        using var r = new Rig();
        r.M.PlaySingle(r.Long);
        r.M.PlayCheeringSound();
        r.M.PlayIndependentSound(r.A);
        // ToList keeps hold of the objects themselves, so they can still be asked whether they are
        // alive once they have left the world.
        var oneShots = r.T.World.Objects.All.Where(g => g.Name == "One shot audio").ToList();
        Assert.Equal(2, oneShots.Count);
        Assert.All(oneShots, g => Assert.True(g.GetOrNull<AudioSource>()!.isPlaying));
        Assert.True(r.M.efxSource!.isPlaying); // not cut off
        // The longer of the two clips lasts 60 frames; two more leave time for the objects to be
        // removed.
        r.T.Step(62);
        Assert.All(oneShots, g => Assert.False(g.IsAlive));
    }
}

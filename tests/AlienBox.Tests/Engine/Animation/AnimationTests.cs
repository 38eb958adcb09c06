/*
 * Checks that animation clips written in YAML are parsed, evaluated and applied to scene objects
 * at the right times. Playback tests build a TestWorld, then a small doll with an Animator, call
 * Play or rely on the default state, and step the world at 60 frames a second. The step that
 * starts a state shows time 0, so n steps leave a clip at (n - 1) / 60 seconds. The later tests
 * work on tracks and clip files directly and need no world.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Engine.Animation;

public class AnimationTests
{
    // a wave: the arm goes up 2 units in 1 s and back down in the next second
    private const string Wave = """
        length: 2
        loop: true
        tracks:
          - path: Arm
            property: LocalPosition
            keys:
              - [0, 0, 0, 0]
              - [1, 0, 2, 0]
              - [2, 0, 0, 0]
        """;

    /// <summary>
    /// Without a 'loop' key this clip plays once. Scale runs from 1 to 3 in one second, so it is 2
    /// at half time and stays at 3 after the end.
    /// </summary>
    private const string Idle = """
        length: 1
        tracks:
          - path: Arm
            property: LocalScale
            keys:
              - [0, 1, 1, 1]
              - [1, 3, 3, 3]
        """;

    /// <summary>
    /// Builds a parent with the Animator and a child named "Arm", the name the tracks use as their
    /// path. With the default argument no state starts by itself, so the test has to call Play.
    /// </summary>
    private static (SceneObject doll, Transform arm, Animator anim) MakeDoll(string defaultState = "")
    {
        var doll = new SceneObject("Doll");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(doll.Transform, false);
        var anim = doll.Add<Animator>();
        anim.states.Add(new AnimatorState("Wave", AnimationClip.Parse("wave.yaml", Wave)));
        anim.states.Add(new AnimatorState("Idle", AnimationClip.Parse("idle.yaml", Idle)));
        anim.defaultState = defaultState;
        return (doll, arm.Transform, anim);
    }

    [Fact]
    public void Animator_moves_a_child_through_its_keys_at_the_right_times_and_loops()
    {
        using var t = new TestWorld();
        var (_, arm, anim) = MakeDoll();
        anim.Play("Wave");
        t.Step(); // the frame it starts shows the first key
        Assert.Equal(0f, arm.LocalPosition.Y, 4);
        // The steps add up: 30 frames are 0.5 s (y = 1), 60 are the top key (2), 105 are 1.75 s on
        // the way down (0.5), 120 wrap to the start (0), and 150 are 0.5 s into the second round.
        var expected = new (int frames, float y)[] { (30, 1f), (30, 2f), (45, 0.5f), (15, 0f), (30, 1f) };
        foreach (var (frames, y) in expected)
        {
            t.Step(frames);
            Assert.Equal(y, arm.LocalPosition.Y, 3);
        }
        Assert.Equal("Wave", anim.CurrentStateName);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_key()
    {
        using var t = new TestWorld();
        var (_, arm, anim) = MakeDoll();
        anim.Play("Idle");
        // One step to start and 30 more make 0.5 s, halfway from 1 to 3.
        t.Step(31);
        Assert.Equal(2f, arm.LocalScale.X, 3);
        Assert.False(anim.IsFinished);
        // This goes well past the clip's one second, so the exact last key is expected, without a
        // tolerance.
        t.Step(120);
        Assert.Equal(new Vector3(3, 3, 3), arm.LocalScale);
        Assert.True(anim.IsFinished);
    }

    [Fact]
    public void Animator_holds_while_game_time_stands_still_and_follows_its_speed()
    {
        using var t = new TestWorld();
        var (_, arm, anim) = MakeDoll();
        anim.Play("Wave");
        t.Step(16); // 0.25 s
        Assert.Equal(0.5f, arm.LocalPosition.Y, 3);
        // With the clock's speed at 0 frames still run but add no clip time, so the arm must stay
        // where 0.25 s left it.
        t.World.Clock.Speed = 0f;
        t.Step(60);
        Assert.Equal(0.5f, arm.LocalPosition.Y, 3);
        t.World.Clock.Speed = 1f;
        anim.speed = 2f;
        t.Step(15); // 0.25 s at double speed: 0.75 s into the clip
        Assert.Equal(1.5f, arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void Enabling_an_animator_or_showing_its_object_starts_the_default_state_and_a_play_in_the_same_frame_wins()
    {
        using var t = new TestWorld();
        var (doll, arm, anim) = MakeDoll("Idle");
        t.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        // The default state has already started here. An explicit Play replaces it, and later
        // frames must not bring the default back.
        anim.Play("Wave");
        t.Step(20);
        Assert.Equal("Wave", anim.CurrentStateName);

        // Enabling again goes back to the default state and its first key, even though "Wave" was
        // playing when the animator was switched off.
        anim.Enabled = false;
        t.Step(10);
        anim.Enabled = true;
        t.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(1f, arm.LocalScale.X, 4); // from its beginning

        doll.Hide();
        t.Step(5);
        doll.Show();
        anim.Play("Wave"); // what the game does: show the doll, then play a state
        // Counted from the Play call, 31 steps are 0.5 s into "Wave". A default state that started
        // late would show as another name or height.
        t.Step(31);
        Assert.Equal("Wave", anim.CurrentStateName);
        Assert.Equal(1f, arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_disabled_animator_does_not_move_its_objects()
    {
        using var t = new TestWorld();
        var (_, arm, anim) = MakeDoll();
        anim.Play("Wave");
        t.Step(10);
        // The reference is taken in the middle of the upward move, about 0.3 after 0.15 s, so an
        // animator that went on would change it.
        var y = arm.LocalPosition.Y;
        anim.Enabled = false;
        t.Step(20);
        Assert.Equal(y, arm.LocalPosition.Y);
    }

    [Fact]
    public void An_unknown_state_is_one_log_line_and_changes_nothing()
    {
        using var t = new TestWorld();
        var (_, _, anim) = MakeDoll();
        anim.Play("Wave");
        t.Step();
        // The count is taken before the bad call, and five frames run after it. An error repeated
        // per frame would add more than the one line expected.
        int before = t.Log.Count;
        anim.Play("Moonwalk");
        t.Step(5);
        Assert.Equal(before + 1, t.Log.Count);
        Assert.Contains("Doll", t.Log[^1]);
        Assert.Contains("\"Moonwalk\"", t.Log[^1]);
        Assert.Equal("Wave", anim.CurrentStateName);
    }

    [Fact]
    public void Tracks_reach_the_animators_own_object_euler_angles_and_a_sprites_alpha()
    {
        using var t = new TestWorld();
        var g = new SceneObject("Spinner");
        var sr = g.Add<SpriteRenderer>();
        var anim = g.Add<Animator>();
        // A track without a path and one with an empty path both act on the animator's own object.
        // The third names a child that does not exist: it must be logged once, not once a frame,
        // and must not stop the other two. After 16 steps the clip is at 0.25 s, a quarter of 360
        // degrees and an alpha of 0.75.
        anim.states.Add(new AnimatorState("Spin", AnimationClip.Parse("spin.yaml", """
            length: 1
            tracks:
              - property: LocalAngles
                keys: [[0, 0, 0, 0], [1, 0, 360, 0]]
              - path: ""
                property: alpha
                keys: [[0, 1], [1, 0]]
              - path: Missing/Child
                property: LocalScale
                keys: [[0, 1, 1, 1]]
            """)));
        anim.Play("Spin");
        t.Step(16);
        Assert.Equal(90f, g.Transform.LocalAngles.Y, 1);
        Assert.Equal(0.75f, sr.color.a, 2);
        Assert.Single(t.Log, l => l.Contains("Missing/Child"));
    }

    [Fact]
    public void A_steady_frame_of_animators_allocates_nothing()
    {
        // Building the world and the dolls lies outside the measured part. The 20 animators run at
        // speeds from 1 to 2.9, so they drift apart and some pass their clip's end while being
        // measured.
        Assert.Equal(0, Steady.Least(() =>
        {
            using var t = new TestWorld();
            for (int i = 0; i < 20; i++)
            {
                var (_, _, anim) = MakeDoll(i % 2 == 0 ? "Wave" : "Idle");
                anim.speed = 1f + i * 0.1f;
            }
            t.Step(3); // default states started, tracks bound
            // Calls the animation system directly, so nothing else a world step does can enter the
            // figure.
            return Steady.Allocated(() => { for (int i = 0; i < 120; i++) t.World.Animation.Advance(); });
        }));
    }

    /// <summary>
    /// The keys are x = 0 at time 0 and x = 2 at time 1. Ease at 0.25 gives 3 * 0.0625 - 2 *
    /// 0.015625 = 0.15625 of the way, which is 0.3125. Step holds the first key until the second is
    /// reached, so 0.75 still gives 0.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 0.5f)]
    [InlineData(KeyInterpolation.Ease, 0.25f, 0.3125f)]
    [InlineData(KeyInterpolation.Step, 0.75f, 0f)]
    public void Interpolations_between_two_keys(KeyInterpolation interp, float at, float expected)
    {
        var track = new AnimationTrack("", AnimatedProperty.LocalPosition, interp,
            new[] { new AnimationKey(0, Vector3.Zero), new AnimationKey(1, new Vector3(2, 0, 0)) });
        Assert.Equal(expected, track.Evaluate(at).X, 4);
        Assert.Equal(2f, track.Evaluate(1f).X, 4);
    }

    [Fact]
    public void Smooth_interpolation_passes_through_every_key_without_a_jump_in_speed()
    {
        // The gaps and slopes differ on purpose: 1 unit in 1 s, then 4 units in 2 s. Straight
        // lines would meet at the middle key with speeds 1 and 2, which the comparison below would
        // catch.
        var track = new AnimationTrack("", AnimatedProperty.LocalPosition, KeyInterpolation.Smooth, new[]
        {
            new AnimationKey(0, Vector3.Zero), new AnimationKey(1, new Vector3(1, 0, 0)), new AnimationKey(3, new Vector3(5, 0, 0)),
        });
        Assert.Equal(1f, track.Evaluate(1f).X, 4);
        Assert.Equal(5f, track.Evaluate(3f).X, 4);
        const float h = 1e-3f;
        // The speed on either side of the key is measured as a difference over one millisecond and
        // compared to one decimal.
        float left = (track.Evaluate(1f).X - track.Evaluate(1f - h).X) / h;
        float right = (track.Evaluate(1f + h).X - track.Evaluate(1f).X) / h;
        Assert.Equal(left, right, 1);
    }

    [Fact]
    public void A_clip_file_loads_its_length_loop_and_tracks()
    {
        using var dir = new TempFolder("anim");
        var path = Path.Combine(dir.Path, "Dance.yaml");
        // The clip takes its name from the file, without folder or extension, since the YAML holds
        // no name.
        File.WriteAllText(path, Wave);
        var clip = AnimationClip.Load(path);
        Assert.Equal("Dance", clip.Name);
        Assert.Equal(2f, clip.length);
        Assert.True(clip.loop);
        var track = Assert.Single(clip.tracks);
        Assert.Equal("Arm", track.path);
        Assert.Equal(AnimatedProperty.LocalPosition, track.property);
        Assert.Equal(3, track.keys.Length);
    }

    public static TheoryData<string, int, string> BrokenClips => new()
    {
        { "tracks: []", 1, "missing key 'length' in a clip" },
        { "length: 0\ntracks: []", 1, "above 0" },
        { "length: soon\ntracks: []", 1, "must be a number" },
        { "length: 1\ntracks: []\nspeed: 2", 3, "unknown key 'speed'" },
        { "length: 1\ntracks:\n  - path: A\n    property: colour\n    keys: [[0, 1, 2, 3]]", 4, "unknown property 'colour'" },
        { "length: 1\ntracks:\n  - path: A\n    property: LocalScale\n    interpolation: bouncy\n    keys: [[0, 1, 2, 3]]", 5, "unknown interpolation" },
        { "length: 1\ntracks:\n  - path: A\n    property: LocalScale\n    keys:\n      - [0, 1, 1, 1]\n      - [0.5, 1, 1]", 7, "[time, x, y, z]" },
        { "length: 1\ntracks:\n  - path: A\n    property: alpha\n    keys:\n      - [0, 1]\n      - [0, 0]", 7, "must increase" },
        { "length: 1\ntracks:\n  - path: A\n    property: alpha\n    keys:\n      - [0, 1]\n      - [2, 0]", 7, "past the clip's length" },
        { "length: 1\ntracks:\n  - path: A\n    keys:\n      - [0, 1, 1, 1]", 3, "missing key 'property' in a track" },
        { "length: 1\ntracks:\n  - path: A\n    property: alpha\n    keys: [[0, x]]", 5, "must be a number" },
        { "length: 1\ntracks:\n  - path: A\n    property: alpha\n  keys: [[0, 1]]\n", 5, "not valid YAML" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_file_names_the_file_and_line(string text, int line, string reason)
    {
        // The name passed in is a label and no file is read. It must come back unchanged in the
        // error and at the front of its message.
        var e = Assert.Throws<AssetError>(() => AnimationClip.Parse("animations/Broken.yaml", text));
        Assert.Equal("animations/Broken.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith($"animations/Broken.yaml:{line}: ", e.Message);
    }
}

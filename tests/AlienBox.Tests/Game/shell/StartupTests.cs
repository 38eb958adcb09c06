/*
 * Plays the shell of the game, from splash to unboxing, by stepping launches frame by frame, 60
 * frames to the second, and checking scene, settings, sound and pictures between steps. AtConsent,
 * AtConsentIn and AtMenu run a launch up to a known page and hand back the live GameRun, which the
 * calling test must dispose. What one launch leaves for the next goes through its data folder, so
 * tests with two launches keep that folder open around both. The script tests at the end run a
 * whole launch headless and judge it by exit code and log.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.shell;

public class StartupTests
{
    /// <summary>
    /// Only the number 1 under GDPR counts as consent. Another number, the text "1", a missing key,
    /// a file that does not parse and no file at all lead to the consent page, and none of them may
    /// stop the launch.
    /// </summary>
    [Theory]
    [InlineData("{\"GDPR\": 1}", "MainMenu")]
    [InlineData("{\"GDPR\": 0}", "GDPR Consent Quendle")]
    [InlineData("{\"GDPR\": 2}", "GDPR Consent Quendle")]
    [InlineData("{}", "GDPR Consent Quendle")]
    [InlineData("{\"GDPR\": \"1\"}", "GDPR Consent Quendle")]
    [InlineData("{ this is not json", "GDPR Consent Quendle")]
    [InlineData(null, "GDPR Consent Quendle")]
    public void The_splash_waits_three_seconds_then_goes_by_the_stored_consent(string? settings, string next)
    {
        using var data = new TempFolder("game-data");
        var dir = data.Path;
        // A null row writes nothing, so the folder stays without a settings file, as on a first
        // launch.
        if (settings != null) File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
        using var g = new GameRun(dir);
        g.Step(1);
        Assert.Equal("Splash", g.Scene);
        g.Step(178); // the splash's first frame plus 179 more: 2.98 s
        Assert.Equal("Splash", g.Scene);
        // That makes 1 + 178 + 2 = 181 frames, or 3.02 s, so the change of scene must fall between
        // frames 179 and 181.
        g.Step(2);
        Assert.Equal(next, g.Scene);
    }

    [Fact]
    public void The_splash_moves_its_logo_in_and_starts_the_logo_animation()
    {
        using var g = new GameRun();
        // At 90 frames, 1.5 s, the three-second splash is only half over, so its objects are still
        // there to be found.
        g.Step(90);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), g.Find("quendle").Transform.LocalPosition) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0, -0.87f, 0), g.Find("Kids").Transform.LocalPosition) < 0.01f);
        var animator = g.Find("quendle").GetOrNull<Animator>()!;
        Assert.True(animator.Enabled);
        Assert.Equal("Logo", animator.CurrentStateName);
    }

    /// <summary>A first launch (<paramref name="extra"/> on its command line), run on until the consent page is shown.</summary>
    private static GameRun AtConsent(params string[] extra) => AtConsentIn(null, extra);

    /// <summary>A first launch on <paramref name="dataDir"/> (none: a folder of its own), run on until the consent page is shown.</summary>
    private static GameRun AtConsentIn(string? dataDir, params string[] extra)
    {
        var g = new GameRun(dataDir, null, extra);
        // The caller's using only takes hold once the run is returned, so a failed assertion in
        // here has to dispose the run itself.
        try
        {
            Assert.True(g.RunUntilScene("GDPR Consent Quendle"));
            g.Step(5);
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
    }

    /// <summary>A launch with the consent stored, run on until the menu is shown.</summary>
    private static GameRun AtMenu()
    {
        // The folder has to outlive this method, so it has no using: on success it goes with the
        // run made by Owning, and only a failure disposes it here.
        var data = new TempFolder("game-data");
        try
        {
            File.WriteAllText(Path.Combine(data.Path, "settings.json"), "{\"GDPR\": 1}");
            var g = GameRun.Owning(data);
            Assert.True(g.RunUntilScene("MainMenu"));
            return g;
        }
        catch
        {
            data.Dispose();
            throw;
        }
    }

    [Fact]
    public void Play_stores_the_consent_and_loads_the_menu_and_a_second_launch_goes_straight_there()
    {
        // Declared outside both launches, so that the settings the first one stores are still on
        // disk for the second.
        using var data = new TempFolder("game-data");
        var dir = data.Path;
        using (var g = AtConsentIn(dir))
        {
            // Only one frame is left to settle: the check that follows needs the moment after the
            // press when the menu has not yet loaded.
            g.Tap("LetPlay", settle: 1);
            Assert.Equal("GDPR Consent Quendle", g.Scene);
            Assert.True(g.RunUntilScene("MainMenu", 30));
            Assert.Equal(1, StoredSettings.GetInt("GDPR"));
            Assert.True(g.World.Ads.ConsentGiven);
        }
        using (var g = new GameRun(dir))
        {
            // The same 181 frames that take the splash test past its wait; with the consent
            // stored, they end in the menu.
            g.Step(181);
            Assert.Equal("MainMenu", g.Scene);
        }
    }

    [Fact]
    public void The_play_jingle_is_heard_whole_through_the_load_of_the_menu()
    {
        using var g = AtConsent();
        // Taken before the press, because the button goes away with its scene.
        var jingle = g.Find("LetPlay").GetOrNull<AudioSource>()!.clip!;
        Assert.True(jingle.length > 0.5f, "the jingle ends before the menu loads: nothing to show");
        var p = g.Host.ScreenPointOf(g.Find("LetPlay"))!.Value;
        // Pressed and released by hand, so that the search below can pick up the jingle from its
        // first frames.
        g.Host.SetMouse(p, true); g.Step();
        g.Host.SetMouse(p, false);
        AudioSource? source = null;
        // Searches by clip among all the sources rather than asking the button's own, since the
        // sound has to outlive the button's scene.
        Assert.True(g.Host.RunUntil(() => (source = g.World.Audio.Sources.FirstOrDefault(s => s.clip == jingle && s.isPlaying)) != null, 30));
        // it plays on, through the load, to its end
        int frames = 0;
        // Rounding down and taking one off keeps the loop within the clip: a jingle of 2 s is
        // checked for 119 frames.
        for (; frames < (int)(jingle.length * 60) - 1; frames++)
        {
            Assert.True(source!.IsAlive && source.isPlaying, $"the jingle stopped after {frames / 60f:0.00} s of {jingle.length:0.00} s in {g.Scene}");
            g.Step();
        }
        Assert.Equal("MainMenu", g.Scene);
        // The loop may stop up to two frames, 0.033 s, before the end, which the 0.05 s of room
        // covers.
        Assert.True(source!.time > jingle.length - 0.05f, $"at {source.time} s of {jingle.length} s");
        // and the object that played it goes once it is done
        Assert.True(g.Host.RunUntil(() => !source.IsAlive, 10));
    }

    [Fact]
    public void A_double_press_of_play_stores_the_same_value_and_requests_the_same_scene()
    {
        using var g = AtConsent();
        var policy = g.Find("Policy").GetOrNull<Policy>()!;
        var loads = g.World.Scenes.LoadCount;
        // Both messages go straight to the object with no frame between them, so the second
        // arrives before the first load can change the scene. The load count must still rise by
        // just one.
        g.Find("Policy").Send("LetsPlay");
        g.Find("Policy").Send("LetsPlay");
        g.Step(10);
        Assert.Equal("MainMenu", g.Scene);
        Assert.Equal(loads + 1, g.World.Scenes.LoadCount);
        Assert.Equal(1, StoredSettings.GetInt("GDPR"));
        _ = policy;
    }

    [Fact]
    public void Without_the_scene_name_flag_the_consent_screen_loads_by_build_index()
    {
        using var g = AtConsent();
        var policy = g.Find("Policy").GetOrNull<Policy>()!;
        policy.CallSceneWithName = false;
        // The name is a decoy: it points to another scene than the number does, so ending in
        // Assemble proves that the number was used.
        policy.MainMenuSceneName = "Gallery";
        policy.MainMenuSceneNumber = g.World.Scenes.IndexOf("Assemble");
        policy.LetsPlay();
        g.Step(10);
        Assert.Equal("Assemble", g.Scene);
    }

    [Theory]
    [InlineData("PrivacyPolicy", "privacy.html")]
    [InlineData("TermsAndCondition", "terms.html")]
    public void A_page_opens_behind_the_grown_ups_gate_without_storing_consent(string button, string page)
    {
        using var g = AtConsent();
        var gate = g.Find("ParentalGate").GetOrNull<ParentalGate>()!;
        g.Tap(button);
        Assert.True(gate.IsAsking);
        // a child tapping the play button behind the gate reaches nothing
        g.Tap("LetPlay");
        Assert.Equal("GDPR Consent Quendle", g.Scene);
        // a wrong answer opens nothing and asks again
        int wrong = gate.Answer == 11 ? 12 : 11;
        g.Tap("Digit" + wrong / 10, 2); g.Tap("Digit" + wrong % 10, 2);
        Assert.DoesNotContain(g.Log, l => l.StartsWith("Open URL", StringComparison.Ordinal));
        Assert.True(gate.IsAsking);
        // Read again, because a wrong answer can bring a new sum, and the taps below must fit the
        // one now being asked.
        int answer = gate.Answer;
        // the keys rest a moment after a wrong answer: a child hammering them gets nowhere, not even with the sum
        g.Tap("Digit" + answer / 10, 2); g.Tap("Digit" + answer % 10, 2);
        Assert.True(gate.IsAsking);
        Assert.DoesNotContain(g.Log, l => l.StartsWith("Open URL", StringComparison.Ordinal));
        // Waits out the rest, turned from seconds into frames. The same answer must then work, so
        // the taps made during the rest neither counted nor changed the sum.
        g.Step((int)(ParentalGate.WrongRestSeconds * 60));
        g.Tap("Digit" + answer / 10, 2); g.Tap("Digit" + answer % 10, 2);
        Assert.False(gate.IsAsking);
        // Single also fails on a second opening, so the whole run opens one page, once.
        var open = Assert.Single(g.Log, l => l.StartsWith("Open URL: ", StringComparison.Ordinal));
        Assert.StartsWith("Open URL: file://", open);
        Assert.EndsWith("/assets/pages/" + page, open);
        // Gives a wrongly started load 200 frames, 3.3 s, to show itself before the scene is
        // checked.
        g.Step(200);
        Assert.Equal("GDPR Consent Quendle", g.Scene);
        // The key must be absent, not just 0: reading a page is no answer to the consent question.
        Assert.False(g.World.Settings.HasKey("GDPR"));
    }

    [Fact]
    public void Another_seed_asks_another_first_sum()
    {
        // seed 0 always asks the same first sum; a launch with a seed of its own must not let a child learn it
        var answers = new Dictionary<int, int>();
        // Each launch takes the same steps, so only the seed can change the sum. Two seeds may
        // meet on one answer by chance, so the test asks only that the four are not all alike.
        foreach (var seed in new[] { 0, 1, 2, 3 })
        {
            using var g = AtConsent("--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            g.Tap("PrivacyPolicy");
            var gate = g.Find("ParentalGate").GetOrNull<ParentalGate>()!;
            Assert.True(gate.IsAsking);
            answers[seed] = gate.Answer;
        }
        Assert.True(answers.Values.Distinct().Count() > 1, string.Join(", ", answers));
    }

    [Fact]
    public void The_gate_can_be_left_with_back()
    {
        using var g = AtConsent();
        var gate = g.Find("ParentalGate").GetOrNull<ParentalGate>()!;
        g.Tap("PrivacyPolicy");
        g.Tap("GateClose");
        Assert.False(gate.IsAsking);
        Assert.False(g.Find("Gate").IsShown);
        // Leaving the gate must also uncover the page: the play button, out of reach while the
        // gate asks, works again.
        g.Tap("LetPlay", 1);
        Assert.True(g.RunUntilScene("MainMenu", 30));
    }

    [Fact]
    public void The_menu_brings_its_pieces_in_and_play_loads_the_unboxing_with_a_click()
    {
        using var g = AtMenu();
        g.Step(61);
        var expected = new Dictionary<string, Vector3>
        {
            ["Alien-1"] = new(-3.7f, -1.78f, 0), ["Alien-2"] = new(-2.05f, -0.43f, 0), ["Alien-3"] = new(3.61f, -1.74f, 0),
            ["Title"] = new(-2.43f, 2.17f, 0), ["Play"] = new(3.54f, 0.41f, 0),
        };
        foreach (var (name, at) in expected)
            Assert.True(Vector3.Distance(at, g.Find(name).Transform.LocalPosition) < 1e-3f, name);
        g.Tap("Play", 1);
        Assert.True(g.RunUntilScene("scene_1", 30));
        // the click starts on the one effects channel; the unboxing's fly-in takes that channel over
        // for its take-off sound as the scene starts, in the same frame
        var sm = SoundManager.instance!;
        Assert.Same(sm.TakeOff, sm.efxSource!.clip);
        Assert.True(sm.efxSource.isPlaying);
    }

    [Fact]
    public void The_menu_play_button_grows_while_held_and_goes_on_breathing()
    {
        using var g = AtMenu();
        g.Step(150); // in place, and breathing
        var play = g.Find("Play");
        var p = g.Host.ScreenPointOf(play)!.Value;
        // The pointer rests on the button for a frame before it goes down, so the press starts
        // there; ten frames then let the button grow to its held size.
        g.Host.SetMouse(p, false); g.Step();
        g.Host.SetMouse(p, true); g.Step(10);
        // held: the button's picture shows the press (1.1) on top of the breathing (1 to 1.06), all along
        var face = play.GetBelowOrNull<AtlasSprite>()!;
        var sizes = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            // The scale over all parents is read, so press and breathing show as one product, at
            // most 1.1 x 1.06 = 1.166.
            float size = face.Transform.LossyScale.X;
            sizes.Add(size);
            Assert.InRange(size, 1.1f - 1e-4f, 1.1f * 1.06f + 1e-4f);
            Assert.Equal("play_down", face.CurrentSpriteName);
            g.Step();
        }
        // A button frozen at 1.1 would pass every range check above, so the sizes must also differ
        // over the 40 frames.
        Assert.True(sizes.Max() - sizes.Min() > 0.01f, "the breathing stopped while the button was held");
        g.Host.SetMouse(p, false);
        Assert.True(g.RunUntilScene("scene_1", 30));
    }

    [Fact]
    public void The_loading_panel_fades_both_images()
    {
        using var g = new GameRun();
        g.Step(1);
        var panel = Component.Spawn(Prefabs.Load("LoadingCanvas")!);
        var fade = panel.GetOrNull<FadeScreen>()!;
        var back = panel.Transform.Find("Panel/LoadingImg")!.Object.GetOrNull<Image>()!;
        var front = panel.Transform.Find("Panel/LoadingImg/Image")!.Object.GetOrNull<Image>()!;
        Assert.Equal(0f, back.color.a);
        fade.FadeInLoadingScreen(0.1f);
        // A fade of 0.1 s takes 6 frames and one of 1.4 s takes 84; each gets one frame more,
        // after which the alpha must be exactly 1 or 0.
        g.Step(7);
        Assert.Equal(1f, back.color.a);
        Assert.Equal(1f, front.color.a);
        fade.FadeOutLoadingScreen(1.4f);
        g.Step(85);
        Assert.Equal(0f, back.color.a);
        Assert.Equal(0f, front.color.a);
    }

    /// <summary>
    /// Hosts the panel's steps as a routine and notes the game time before the first wait and after
    /// the last.
    /// </summary>
    private sealed class StepRunner : Behaviour
    {
        /// <summary>
        /// Below zero means not reached yet; the test's loop runs on until Done is set.
        /// </summary>
        public float StartedAt = -1f, Done = -1f;

        public IEnumerator<Wait> Run()
        {
            StartedAt = Clock.Now;
            // Each wait is passed on to the engine, so Done is stamped only when the last of them
            // is over.
            foreach (var wait in LoadingPanel.AroundFullScreenAdvert()) yield return wait;
            Done = Clock.Now;
        }
    }

    // The panel is up before the advertisement is asked for, starts fading out 0.5 s after it came, and hands back
    // 1.6 s of game time after the start (the advertisement holds game time while it shows), before it is gone.
    [Fact]
    public void The_loading_panel_around_an_advert_hands_back_before_it_has_faded()
    {
        using var g = new GameRun(null, null, "--scene", "MainMenu");
        g.Step(1);
        var runner = new SceneObject("runner").Add<StepRunner>();
        runner.StartRoutine(runner.Run());
        var back = g.Find("LoadingCanvas").Transform.Find("Panel/LoadingImg")!.Object.GetOrNull<Image>()!;
        float askedAt = -1f, fadingAt = -1f;
        // Capped at 1800 frames, so a routine that never hands back ends in a failed check instead
        // of a hang.
        for (int i = 0; i < 60 * 30 && runner.Done < 0f; i++)
        {
            // Kept from before the step: only a drop from full 1 marks the start of the fade-out,
            // while the rising values of the fade-in do not.
            float alpha = back.color.a;
            g.Step();
            if (askedAt < 0f && g.World.Ads.Current != null)
            {
                askedAt = g.World.Clock.Time - runner.StartedAt;
                Assert.Equal(1f, back.color.a);
            }
            if (fadingAt < 0f && alpha == 1f && back.color.a < 1f) fadingAt = g.World.Clock.Time - runner.StartedAt;
        }
        const float frame = 1f / 60f;
        // Times are seen only once a frame, hence the slack: 0.1 s may read as 0.083 to 0.133. An
        // event that never came is still -1 and fails here too.
        Assert.InRange(askedAt, 0.1f - frame, 0.1f + 2 * frame);
        Assert.InRange(fadingAt, 0.5f - frame, 0.5f + 2 * frame);
        Assert.InRange(runner.Done - runner.StartedAt, 1.6f - frame, 1.6f + frame);
        Assert.True(back.color.a > 0f, "the panel had faded out before the step handed back");
    }

    [Fact]
    public void The_sound_player_and_the_ads_handler_survive_every_load()
    {
        using var g = AtConsent();
        var sm = SoundManager.instance!;
        var ads = g.Find("AdsHandler");
        g.World.Scenes.Load("Gallery");
        g.Step(2);
        g.World.Scenes.Load("Splash"); // its own sound player and handler remove themselves or stay idle
        g.Step(2);
        Assert.Same(sm, SoundManager.instance);
        Assert.True(sm.IsAlive);
        Assert.True(ads.IsAlive);
        // The splash brings a sound player of its own, so after its load the name must still be
        // found just once, and the instance must be the one from before.
        Assert.Single(g.Host.FindAll("SoundManager"));
    }

    [Theory]
    [InlineData("first-launch.txt")]
    public void The_first_launch_script_passes(string script)
    {
        var path = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", script);
        using var run = HostFixtures.Headless(new GameOptions { Script = path, AssetsDir = HostFixtures.RepoAssetsDir, Headless = true });
        Assert.True(run.ExitCode == 0, run.Error);
        // Starts on the data folder the first run left, so it sees the consent stored there; the
        // first run is therefore disposed only after this one.
        using var second = HostFixtures.Headless(new GameOptions
        {
            Script = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "later-launch.txt"),
            AssetsDir = HostFixtures.RepoAssetsDir, Headless = true, DataDir = run.DataDir,
        });
        Assert.True(second.ExitCode == 0, second.Error);
    }

    [Fact]
    public void A_grown_up_reads_the_privacy_page_first_and_the_child_still_reaches_the_unboxing()
    {
        // the page, the gate, play, the menu, play: the sound player and the ads handler keep their own slots
        var path = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "page-gate-menu-play.txt");
        using var run = HostFixtures.Headless(new GameOptions { Script = path, AssetsDir = HostFixtures.RepoAssetsDir, Headless = true });
        Assert.True(run.ExitCode == 0, run.Error);
        // Checked besides the exit code, so that a fault written to the log fails the test even
        // when the script ran to its end.
        Assert.DoesNotContain(GameLog.FaultMarker, run.Log);
    }
}

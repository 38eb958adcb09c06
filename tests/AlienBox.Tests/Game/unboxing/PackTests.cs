using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.unboxing;

/// <summary>
/// The packs and boxes of the unboxing on the real scene: the catch, the choice, the preparation
/// routines and the cut, each stage set up by hand with the fly-in stopped.
/// </summary>
public class PackTests
{
    private sealed class Stage : IDisposable
    {
        public readonly GameRun G = new(null, null, "--scene", "scene_1");
        public readonly scene_1 C;

        public Stage(bool upper = false)
        {
            Assert.True(G.RunUntilScene("scene_1", 10));
            G.Step(2);
            C = G.Find("scene_1").GetOrNull<scene_1>()!;
            C.StopAllRoutines();
            C.cam = false;
            var box = G.Find("Surprise Box");
            Tween.KillAll(box.Transform);
            Tween.KillAll(G.Find("Main Camera").Transform);
            // the cover is off, as after the tap on the box
            G.Find("Surprise Box Cover").Transform.LocalPosition = new Vector3(0.11f, 60f, 0f);
            C.bar!.Show();
            C.bar1!.Show();
            if (upper)
            {
                // the upper stage as the second locker leaves it: the box faces front, seen by the 2D camera
                box.Transform.LocalPosition = new Vector3(0f, -0.89f, -1.23f);
                box.Transform.LocalScale = new Vector3(0.3f);
                box.Transform.Angles = Vector3.Zero;
                C.maincam!.Hide();
                C.flatcam!.Show();
                C.flatcam.GetOrNull<FlatCamera>()!.zoomFactor = 3f;
                C.bar1.Transform.LocalPosition = new Vector3(30.69f, -0.04f, -2.5f);
                C.bar1.Transform.LocalScale = new Vector3(0.4f, 0.38f, 0.4f);
                for (int n = 1; n <= 6; n++) G.Find("box" + n).GetOrNull<BoxCollider>()!.Enabled = true;
                C.upercolider = true;
                C.uperchk = true;
            }
            else
            {
                // the lower stage as the first locker leaves it: the box turned to its back, the close camera
                box.Transform.LocalPosition = new Vector3(0f, -0.89f, -1.23f);
                box.Transform.LocalScale = new Vector3(0.3f);
                box.Transform.Angles = new Vector3(0f, 181f, 0f);
                C.maincam!.Transform.LocalPosition = new Vector3(0f, -1.33f, -10f);
                C.maincam.GetOrNull<Camera>()!.fieldOfView = 20f;
                C.bar.Transform.LocalPosition = new Vector3(30.49f, -1.33f, -2.5f);
                C.bar.Transform.LocalScale = new Vector3(0.45f, 0.4f, 0.5f);
                C.bar.Transform.Angles = Vector3.Zero;
                C.coliderchk = true;
            }
            G.Step(1);
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The rig's helper: it works in the world the rig made current, so it is asked of the rig")]
        public AudioSource Effects => SoundManager.instance!.efxSource!;
        public SceneObject Rotater => G.Find("Rotater");
        public SceneObject Rotater1 => G.Find("Rotater1");
        public int Faults => G.Log.Count(GameLog.IsFault);
        public string LogText => string.Join("\n", G.Log);

        /// <summary>Turns a turntable to a yaw and lets the trigger see it.</summary>
        public void Turn(SceneObject table, float yaw)
        {
            table.Transform.LocalAngles = new Vector3(0f, yaw, 0f);
            G.Step(1);
        }

        /// <summary>Catches a pack (lower stage) or box (upper) by turning it into the trigger, as a drag would.</summary>
        public void Catch(int n, bool upper)
        {
            float[] yaws = upper ? new[] { 180f, 120f, 60f, 0f, 300f, 240f } : new[] { 0f, 300f, 240f, 180f, 120f, 60f };
            Turn(upper ? Rotater1 : Rotater, yaws[n - 1]);
        }

        public bool OnScreen(SceneObject g)
        {
            var p = G.Host.ScreenPointOf(g);
            return p is { } q && q.X > 0 && q.X < 1280 && q.Y > 0 && q.Y < 720;
        }

        public void Dispose() => G.Dispose();
    }

    private static readonly string[] Parts = { "Hair", "Face", "Arms", "Body", "Legs", "Body Colour Ears" };
    private static readonly string[] Accessories = { "Shoes 1", "Cap FBX", "Crown 1", "Dress FBX", "Glasses FBX", "Handbag FBX" };

    // A catch in the lower stage lights the caught pack's highlight, hides the five others (one "part=" line
    // and one start of the catch sound per entry, all in one frame) and stops the turntable; in the upper
    // stage it is silent. Turning on hides what was shown.
    [Theory]
    [InlineData(false, 1, "p1")]
    [InlineData(false, 6, "Part6")]
    [InlineData(true, 1, "box1")]
    [InlineData(true, 4, "box4")]
    public void A_catch_lights_the_caught_one_stops_the_turntable_and_turning_on_hides_it(bool upper, int n, string entering)
    {
        using var s = new Stage(upper);
        var table = upper ? s.Rotater1 : s.Rotater;
        table.GetOrNull<rotate_object>()!.Enabled = true;
        if (upper) table.GetOrNull<BoxCollider>()!.Enabled = true;
        else table.GetOrNull<MeshCollider>()!.Enabled = true;
        s.C.chk = true;
        var list = upper ? s.C.parts1 : s.C.parts;
        list[(n + 2) % 6].Show(); // a stale highlight, as after a catch that was never left
        s.Effects.Stop();
        int before = s.G.Log.Count;

        s.Catch(n, upper);

        var lines = s.G.Log.Skip(before).ToList();
        if (upper) Assert.Equal(new[] { entering }, lines);
        else Assert.Equal(new[] { "part=0", "part=1", "part=2", "part=3", "part=4", "part=5", entering }, lines);
        for (int i = 0; i < 6; i++) Assert.Equal(i == n - 1, list[i].IsShown);
        Assert.Equal(!upper, s.C.outer);
        Assert.False(s.C.chk);
        Assert.False(table.GetOrNull<rotate_object>()!.Enabled);
        Assert.False(upper ? table.GetOrNull<BoxCollider>()!.Enabled : table.GetOrNull<MeshCollider>()!.Enabled);
        Assert.Equal(upper ? null : "packetActive", s.Effects.isPlaying ? s.Effects.clip!.Name : null);

        s.Turn(table, upper ? 210f : 30f);
        Assert.All(list, h => Assert.False(h.IsShown));
        Assert.Equal(0, s.Faults);
    }

    // The rows of the scene file agree with the scene's tree: each pack's top, body, part and tap object sit in
    // its holder, and the tap object's first child is that pack's highlight in the trigger's list; each box's lid,
    // body and accessory sit in its holder, whose first child is its highlight. A row out of place would light one
    // pack and bring another out, or cut one box and fly another's accessory away.
    [Fact]
    public void Each_row_names_the_pieces_of_one_pack_or_box_and_its_own_highlight()
    {
        using var g = new GameRun(null, null, "--scene", "scene_1");
        Assert.True(g.RunUntilScene("scene_1", 10));
        var c = g.Find("scene_1").GetOrNull<scene_1>()!;
        static bool In(SceneObject o, SceneObject holder)
        {
            for (var t = o.Transform; t != null; t = t.Parent) if (t == holder.Transform) return true;
            return false;
        }
        for (int i = 0; i < 6; i++)
        {
            var pack = c.packs[i];
            var holder = g.Find(pack.holder);
            foreach (var piece in new[] { pack.top, pack.body, pack.part, pack.tap })
                Assert.True(In(g.Find(piece), holder), $"pack {i + 1}: {piece} is not in {pack.holder}");
            Assert.Same(c.parts[i], g.Find(pack.tap).Transform.GetChild(0).Object);
            Assert.NotNull(g.Find(pack.tap).GetOrNull<BoxCollider>());

            var box = c.boxes[i];
            var boxHolder = g.Find(box.holder);
            foreach (var piece in new[] { box.lid, box.body, box.accessory })
                Assert.True(In(g.Find(piece), boxHolder), $"box {i + 1}: {piece} is not in {box.holder}");
            Assert.Same(c.parts1[i], boxHolder.Transform.GetChild(0).Object);
        }
    }

    // A turntable missing its collider ends the step untouched: it does not turn without taking the press.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turntable_without_its_collider_is_not_half_switched(bool upper)
    {
        using var s = new Stage(upper);
        var table = upper ? s.Rotater1 : s.Rotater;
        Component.Destroy(upper ? table.GetOrNull<BoxCollider>() : table.GetOrNull<MeshCollider>());
        s.G.Step(1);
        var e = Assert.ThrowsAny<Exception>(() => { if (upper) Turntables.SwitchUpper(true); else Turntables.SwitchLower(true); });
        Assert.Contains(upper ? "BoxCollider" : "MeshCollider", e.Message, StringComparison.Ordinal);
        Assert.False(table.GetOrNull<rotate_object>()!.Enabled);
    }

    [Fact]
    public void Between_stages_the_trigger_catches_nothing()
    {
        using var s = new Stage();
        s.C.coliderchk = false;
        s.C.chk = true;
        int before = s.G.Log.Count;
        s.Catch(1, upper: false);
        Assert.Equal(before, s.G.Log.Count);
        Assert.True(s.C.chk);
        Assert.All(s.C.parts, h => Assert.False(h.IsShown));
    }

    public enum Op { Bt, Top, TopText }

    // The chosen number is kept even when the started routine ends at once (nothing caught, or the upper
    // stage not reached); numbers outside 1 to 6, and text that is no number, choose nothing.
    [Theory]
    [InlineData(Op.Bt, 3, "", false, false, 3, 0, 0)]
    [InlineData(Op.Bt, 3, "", true, false, 3, 1, 1)]
    [InlineData(Op.Top, 4, "", false, false, 4, 0, 0)]
    [InlineData(Op.Top, 4, "", false, true, 4, 0, 1)]
    [InlineData(Op.Top, 0, "", false, true, 2, 0, 0)]
    [InlineData(Op.Top, 7, "", false, true, 2, 0, 0)]
    [InlineData(Op.TopText, 0, "5", false, true, 5, 0, 1)]
    [InlineData(Op.TopText, 0, "x", false, true, 2, 0, 0)]
    [InlineData(Op.TopText, 0, "-1", false, true, 2, 0, 0)]
    public void A_choice_records_its_number_and_starts_its_routine(Op op, int number, string text, bool caught, bool uperchk, int numAfter, int countAfter, int movnextAfter)
    {
        using var s = new Stage();
        s.C.num = 2;
        s.C.uperchk = uperchk;
        if (caught) s.Catch(3, upper: false);
        var scene = s.G.Find("scene_1");
        switch (op)
        {
            case Op.Bt: scene.Send("bt" + number); break;
            case Op.Top: scene.Send("TopBoxesFun", number); break;
            default: scene.Send("TopBoxesFun", text); break;
        }
        bool started = countAfter + movnextAfter > 0;
        Assert.Equal(started ? "packetout" : null, s.Effects.isPlaying && s.Effects.clip!.Name == "packetout" ? "packetout" : null);
        s.G.Step(70);
        Assert.Equal(numAfter, s.C.num);
        Assert.Equal(countAfter, s.C.count);
        Assert.Equal(movnextAfter, s.C.movnext);
        Assert.Equal(0, s.Faults);
    }

    // Pack 6 is counted, and its turntable's turning stopped, a second after the tap; the others at once.
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Pack_six_is_counted_a_second_late(int n)
    {
        using var s = new Stage();
        s.Catch(n, upper: false);
        var turn = s.Rotater.GetOrNull<rotate_object>()!;
        turn.Enabled = true;
        s.G.Find("scene_1").Send("bt" + n);
        s.G.Step(59);
        Assert.Equal(n == 6 ? 0 : 1, s.C.count);
        Assert.Equal(n == 6, turn.Enabled);
        Assert.False(s.Rotater.GetOrNull<MeshCollider>()!.Enabled);
        Assert.False(s.C.outer);
        s.G.Step(2);
        Assert.Equal(1, s.C.count);
        Assert.False(turn.Enabled);
        Assert.True(s.C.outer);
        Assert.Null(s.G.Find(n == 6 ? "Part6" : "p" + n).GetOrNull<BoxCollider>());
        Assert.Equal(1, s.C.movnext);
    }

    // After a reveal outer stays set while the turntable turns on: a tap on a pack that is not caught
    // must not bring it to a front that only its own catch puts in view.
    [Fact]
    public void Only_the_caught_pack_comes_out()
    {
        using var s = new Stage();
        s.C.outer = true; // as a finished reveal leaves it
        var holder = s.G.Find("Part3").Transform;
        var rest = holder.LocalPosition;
        s.G.Find("scene_1").Send("bt3");
        s.G.Step(90);
        Assert.Equal(rest, holder.LocalPosition);
        Assert.Equal(0, s.C.count);
        Assert.True(s.C.outer);
        Assert.NotNull(s.G.Find("p3").GetOrNull<BoxCollider>());
    }

    // A tap on another pack during a cut leaves the number of the pack being cut, and the caption names the
    // part shown.
    [Fact]
    public void The_caption_names_the_part_of_the_pack_being_cut()
    {
        using var s = new Stage();
        s.Catch(1, upper: false);
        s.G.Find("scene_1").Send("bt1");
        s.G.Step(95);
        s.C.StartRoutine("scisor_button");
        s.G.Step(60);
        s.G.Find("scene_1").Send("bt3");
        Assert.Equal(1, s.C.num);
        s.G.Step(3 * 60 + 10);
        Assert.True(s.C.text1!.IsShown);
        Assert.Equal("caption_hair", s.G.Find("Text-1").GetOrNull<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal(1, s.C.count);
    }

    public enum Cut { None, Pack, Box }

    // The cut reads outer and uperchk once: outer takes the pack branch (also with uperchk set), uperchk alone
    // the box branch; a number outside 1 to 6 or neither flag cuts nothing: no sound, the scissors keep
    // their collider, the pack's top and the box's lid stay on.
    [Theory]
    [InlineData(true, false, 0, Cut.None)]
    [InlineData(true, false, 7, Cut.None)]
    [InlineData(false, false, 2, Cut.None)]
    [InlineData(false, true, 0, Cut.None)]
    [InlineData(true, true, 2, Cut.Pack)]
    [InlineData(false, true, 2, Cut.Box)]
    public void The_cut_takes_the_branch_its_flags_give(bool outer, bool uperchk, int num, Cut cut)
    {
        using var s = new Stage();
        s.C.outer = outer;
        s.C.uperchk = uperchk;
        s.C.num = num;
        var scisor = s.G.Find("scisor");
        var top = s.G.Find("uper2").Transform;
        var lid = s.G.Find("pcup2").Transform;
        s.C.StartRoutine("scisor_button");
        Assert.Equal(cut == Cut.None, scisor.GetOrNull<BoxCollider>()!.Enabled);
        Assert.Equal(cut == Cut.None ? null : "cissor", s.Effects.isPlaying && s.Effects.clip!.Name == "cissor" ? "cissor" : null);
        // a change of the flags after the start does not change the branch
        s.C.outer = !outer;
        s.C.uperchk = !uperchk;
        s.G.Step(125);
        Assert.Equal(cut == Cut.Pack, top.Parent == null);
        Assert.Equal(cut == Cut.Box, lid.Parent == null);
        Assert.Equal(0, s.Faults);
    }

    // The end of a pack reveal: below six packs the turntable turns again; the sixth closes the lower stage;
    // a later one changes nothing. The part stays on the side bar in its slot.
    [Theory]
    [InlineData(5, 5, true, true, false)]
    [InlineData(6, 7, false, false, true)]
    [InlineData(7, 7, false, true, false)]
    public void The_sixth_reveal_closes_the_lower_stage(int count, int countAfter, bool turns, bool stageOn, bool upercolider)
    {
        using var s = new Stage();
        s.Catch(4, upper: false);
        s.G.Find("scene_1").Send("bt4");
        s.G.Step(95);
        s.C.count = count;
        // the camera as wide as the line-up leaves it, so that the frame driver does not take over at 7
        s.C.maincam!.GetOrNull<Camera>()!.fieldOfView = 40f;
        s.C.StartRoutine("scisor_button");
        s.G.Step(9 * 60 + 70);
        Assert.Equal(countAfter, s.C.count);
        Assert.Equal(turns, s.C.chk);
        Assert.Equal(turns, s.Rotater.GetOrNull<rotate_object>()!.Enabled);
        Assert.Equal(turns, s.Rotater.GetOrNull<MeshCollider>()!.Enabled);
        Assert.Equal(stageOn, s.C.outer);
        Assert.Equal(stageOn, s.C.coliderchk);
        Assert.Equal(upercolider, s.C.upercolider);
        var part = s.G.Find("Body").Transform;
        Assert.Equal("Side-Bar", part.Parent!.Object.Name);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 2.1f, -1.15f), part.LocalPosition) < 0.01f);
        Assert.True(s.G.Find("scisor").GetOrNull<BoxCollider>()!.Enabled);
        Assert.False(s.C.text1!.IsShown);
        Assert.Equal(0, s.Faults);
    }

    // The end of a box reveal frees the turntable and moves movnext from 12 to 13, from no other value.
    [Theory]
    [InlineData(11, 11)]
    [InlineData(12, 13)]
    [InlineData(13, 13)]
    public void A_box_reveal_raises_movnext_only_from_twelve(int movnext, int after)
    {
        using var s = new Stage(upper: true);
        s.C.outer = false;
        s.C.num = 4;
        s.C.movnext = movnext;
        s.C.StartRoutine("scisor_button");
        s.G.Step(9 * 60 + 70);
        Assert.Equal(after, s.C.movnext);
        Assert.True(s.C.chk);
        Assert.True(s.Rotater1.GetOrNull<rotate_object>()!.Enabled);
        Assert.True(s.Rotater1.GetOrNull<BoxCollider>()!.Enabled);
        Assert.Equal("Side-Bar1", s.G.Find("Dress FBX").Transform.Parent!.Object.Name);
        Assert.Equal(0, s.Faults);
    }

    // Each box counts toward the next button once, at its first opening; every opening counts in movnext.
    // A box comes out again only once the one before has been cut.
    [Theory]
    [InlineData(new[] { 2, 2 }, 1, 2)]
    [InlineData(new[] { 1, 5, 1, 3 }, 3, 4)]
    public void A_box_opened_again_counts_once(int[] boxes, int seceneMove, int movnext)
    {
        using var s = new Stage(upper: true);
        s.C.a = s.C.b = s.C.c = s.C.d = s.C.e = s.C.f = true;
        foreach (var n in boxes)
        {
            s.G.Find("scene_1").Send("TopBoxesFun", n);
            s.G.Step(40);
            s.C.StartRoutine("scisor_button");
            s.G.Step(10 * 60);
        }
        Assert.Equal(seceneMove, s.C.seceneMove);
        Assert.Equal(movnext, s.C.movnext);
    }

    // The box's number reaches TopBoxesFun through a real tap on the caught box: the relay on its highlight
    // passes it as text, read as an integer.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_tap_on_a_caught_box_chooses_it_by_its_number(int n)
    {
        using var s = new Stage(upper: true);
        s.Catch(n, upper: true);
        s.G.Tap("box" + n, settle: 40);
        Assert.Equal(n, s.C.num);
        Assert.Equal(1, s.C.movnext);
        Assert.Equal(0, s.Faults);
    }

    // Every pack shows its part in view at the reveal, clear of the side bar, and leaves it in view on the
    // bar; every box the same with its accessory (the crown stands at x -1.5 of its grown box and the legs
    // at x -2.5 of their pack: at -3 and -7.64 they would stand on the bars).
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(false, 4)]
    [InlineData(false, 5)]
    [InlineData(false, 6)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    [InlineData(true, 4)]
    [InlineData(true, 5)]
    [InlineData(true, 6)]
    public void Each_reveal_and_its_slot_are_in_view(bool upper, int n)
    {
        using var s = new Stage(upper);
        s.Catch(n, upper);
        if (upper) s.G.Find("scene_1").Send("TopBoxesFun", n);
        else s.G.Find("scene_1").Send("bt" + n);
        s.G.Step(upper ? 70 : 100);
        s.C.StartRoutine("scisor_button");
        var content = s.G.Find(upper ? Accessories[n - 1] : Parts[n - 1]);
        s.G.Step(5 * 60);
        Assert.True(s.OnScreen(content), content.Name + " at the reveal: " + content.Transform.Position);
        // clear of its side bar's picture (about 190 px wide in both stages)
        var p = s.G.Host.ScreenPointOf(content)!.Value;
        var bar = s.G.Host.ScreenPointOf((upper ? s.C.bar1! : s.C.bar!).Transform.GetChild(0).Object)!.Value;
        Assert.True(p.X - bar.X > 110f, content.Name + " stands on the side bar: " + p + " " + bar);
        s.G.Step(5 * 60);
        Assert.Equal(upper ? "Side-Bar1" : "Side-Bar", content.Transform.Parent!.Object.Name);
        Assert.True(s.OnScreen(content), content.Name + " on its bar: " + content.Transform.Position);
        Assert.Equal(0, s.Faults);
    }

    // The sixth box is brought forward as "Next" comes in over the top right: the scissors, waiting below
    // it, still take the press.
    [Fact]
    public void The_next_button_leaves_the_scissors_free()
    {
        using var s = new Stage(upper: true);
        s.G.Find("Next").Transform.LocalPosition = new Vector3(33.33f, 0.81f, -7f);
        s.Catch(6, upper: true);
        s.G.Find("scene_1").Send("TopBoxesFun", 6);
        s.G.Step(70);
        var scisor = s.G.Find("scisor");
        var p = s.G.Host.ScreenPointOf(scisor)!.Value;
        var ray = s.C.flatcam!.GetOrNull<Camera>()!.RayThrough(p);
        Assert.True(Physics.CastRay(ray, out var hit));
        Assert.Equal("scisor", hit.collider.Object.Name);
    }

    // The whole unboxing through real input: six packs caught in the order 1 to 6, tapped and cut, the
    // line-up, the second locker, six boxes, "Next" and the assembly scene; every part and accessory rests
    // on its bar on the way out.
    [Fact]
    public void The_whole_unboxing_plays_by_real_input_to_the_assembly()
    {
        var script = Path.Combine(AlienBox.Tests.Fixtures.HostFixtures.RepoAssetsDir, "..", "tests", "scripts", "unboxing-full.txt");
        using var g = new GameRun(null, script, "--scene", "scene_1");
        scene_1? c = null;
        int count = -1, movnext = 0;
        var farthest = new Dictionary<string, float>();
        var seenAtReveal = new Dictionary<string, Vector3>();
        var seenOnBar = new Dictionary<string, Vector3>();
        var reveals = ChildPlayTests.RevealWatch(farthest, seenAtReveal);
        while (g.Host.Status == HostStatus.Running && g.Host.Frames < 400 * 60)
        {
            g.Step();
            reveals(g);
            if (g.Scene != "scene_1") continue;
            c ??= g.Find("scene_1").GetOrNull<scene_1>();
            // the line-up done: the side each part shows on the bar
            if (c!.count == 8 && count == 7)
                foreach (var part in Parts) seenOnBar[part] = ChildPlayTests.SeenFrom(g.Find(part), c.maincam!.GetOrNull<Camera>()!);
            count = c!.count;
            movnext = Math.Max(movnext, c.movnext);
        }
        Assert.True(g.Host.Status == HostStatus.ScriptEnded, g.Host.Failure);
        Assert.Equal("Assemble", g.Scene);
        Assert.Equal(9, count);
        Assert.Equal(13, movnext);
        var log = g.Log.ToList();
        Assert.DoesNotContain(log, GameLog.IsFault);
        Assert.Single(log, l => l.Contains("Calling form AppLovin", StringComparison.Ordinal));
        // each part shows the bar's camera the side it showed at its reveal, its front (within 45 degrees)
        Assert.All(Parts, p => Assert.True(Vector3.Dot(seenAtReveal[p], seenOnBar[p]) > MathF.Cos(MathF.PI / 4),
            $"{p} seen from {seenOnBar[p]} on the bar, from {seenAtReveal[p]} at its reveal"));
        // every part showed in the light of the rays
        Assert.Equal(6, farthest.Count);
        Assert.All(farthest, kv => Assert.True(kv.Value < 100f, $"{kv.Key} shows {kv.Value:0} px from the rays' centre"));
        // the catches came in the order of the turntables' rings
        var caught = log.Where(l => l is "p1" or "p2" or "p3" or "p4" or "p5" or "Part6" or "box1" or "box2" or "box3" or "box4" or "box5" or "box6").ToList();
        Assert.Equal(new[] { "p1", "p2", "p3", "p4", "p5", "Part6", "box1", "box2", "box3", "box4", "box5", "box6" }, caught);
        Assert.Equal(6 * 6, log.Count(l => l.StartsWith("part=", StringComparison.Ordinal)));
        Assert.Equal(new[] { "bt1", "bt2", "bt3", "bt4", "bt5" }, log.Where(l => l.StartsWith("bt", StringComparison.Ordinal)).ToArray());
        // one press on the scissors per cut; in the lower stage the cut logs the packs opened so far
        var presses = Enumerable.Range(0, log.Count).Where(i => log[i].StartsWith("target position :", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, presses.Count);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, presses.Take(6).Select(i => log[i + 1]).ToArray());
    }
}

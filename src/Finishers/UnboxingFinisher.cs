using System.Globalization;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Engine.Hosting;
using AlienBox.Game;

namespace AlienBox.Finishers;

/// <summary>
/// The unboxing as a patient child plays it from any state. It reads the stage from the scene's own flags
/// and what is shown, and makes the next gesture: it waits for the cover to answer and taps it; turns the
/// box in brisk strokes until a locker opens (a brisk turn through a locker's window that leaves it shut is
/// a fault it reports); swipes each drum of the first lock to the card's code and opens it; turns the lower
/// turntable until a pack is caught, taps it, and once the scissors have come cuts it (a cut that opens
/// another pack than the one in front is reported); turns the box to the second locker, circles its dials
/// to the card's symbols and unlocks it; catches, taps and cuts the six boxes; checks that the six parts
/// and six accessories are on their bars, each once; and taps next. The stages are in the other parts of
/// this class.
/// </summary>
public sealed partial class UnboxingFinisher : GameFinisher
{
    public const string SceneName = "scene_1";

    /// <summary>How much a pointer movement of one logical pixel turns the box, in degrees (the axis scale times the turn speed).</summary>
    private const float DegreesPerPixel = InputFeedScale * 3f;
    private const float InputFeedScale = 0.05f;
    // how many goes at one thing before the finisher says it cannot go on
    private const int Tries = 12;

    public UnboxingFinisher() : base(SceneName) { }

    // the clue cards zoom in and out, the holders of the boxes grow as they come forward
    protected override IReadOnlyCollection<string> ResizedByScene => ["Back-Card", "Back-Card1", "Back-Card2"];

    private scene_1 Controller => Part<scene_1>("scene_1");

    private enum Stage1 { FlyIn, FirstTurn, FirstLocker, LowerStage, LineUp, SecondTurn, SecondLocker, UpperStage, End }

    protected override IEnumerable<FinisherMove> Play()
    {
        // first a look at the scene as the child finds it: every button at rest at its own size
        yield return Check(ButtonsAtOwnSize, "every button at its own size");
        var last = Stage1.FlyIn;
        int same = 0;
        while (true)
        {
            var now = Current();
            // a stage that its own moves cannot leave is a soft lock; the moves of each stage wait for their own ends
            same = now == last ? same + 1 : 0;
            last = now;
            if (same > 40)
            {
                yield return Stuck($"the unboxing stays in its {now} stage whatever the finisher does");
                yield break;
            }
            IEnumerable<FinisherMove> moves = now switch
            {
                Stage1.FlyIn => Cover(),
                Stage1.FirstTurn => FirstTurn(),
                Stage1.FirstLocker => FirstLocker(),
                Stage1.LowerStage => LowerStage(),
                Stage1.LineUp => LineUp(),
                Stage1.SecondTurn => SecondTurn(),
                Stage1.SecondLocker => SecondLocker(),
                Stage1.UpperStage => UpperStage(),
                _ => End(),
            };
            bool any = false;
            foreach (var m in moves)
            {
                any = true;
                yield return m;
            }
            if (now == Stage1.End) yield break;
            // a stage with nothing to do yet: a moment passes before the scene is read again
            if (!any) yield return Wait(0.1f, "the scene to go on");
        }
    }

    /// <summary>Which stage the scene is in, read from its flags and counters and from what it shows.</summary>
    private Stage1 Current()
    {
        var s = Controller;
        if (!CoverOff) return Stage1.FlyIn;
        // the cover is coming off and the box is not yet to be turned, or it is: the first turn
        if (s.lockchk || (s.count == scene_1.CountStage.NoPackYet && !s.coliderchk && Obj("Surprise Box").GetOrNull<rotate_object>() != null)) return Stage1.FirstTurn;
        if (s.count == scene_1.CountStage.NoPackYet && !s.coliderchk) return Stage1.FirstLocker;
        if (s.count < scene_1.CountStage.LiningUp) return Stage1.LowerStage;
        if (s.count == scene_1.CountStage.LiningUp) return Stage1.LineUp;
        if (s.count == scene_1.CountStage.LinedUp) return Stage1.SecondTurn;
        if (!s.uperchk || s.locker1!.IsShownInScene) return Stage1.SecondLocker;
        for (int i = 0; i < Boxes.Count; i++)
            if (!AccessoryDone(i)) return Stage1.UpperStage;
        return Stage1.End;
    }

    // ---- the fly-in and the cover ----

    // the cover flies up off the box once tapped
    private bool CoverOff => Obj("Surprise Box Cover").Transform.LocalPosition.Y > 10f;

    private IEnumerable<FinisherMove> Cover()
    {
        Stage = "the fly-in";
        var cover = Obj("Surprise Box Cover");
        yield return Until(() => cover.Get<SpriteButton>().Enabled, 45f, "the cover to answer");
        for (int tries = 0; !CoverOff; tries++)
        {
            if (tries == 4)
            {
                yield return Stuck("the cover does not come off when tapped");
                yield break;
            }
            foreach (var m in TapWhenSeen("Surprise Box Cover", "the cover")) yield return m;
            yield return WaitFor(() => CoverOff, 1.5f, "the cover to come off");
        }
        yield return Rest();
    }

    // ---- the box turned to a locker ----

    private float BoxYaw()
    {
        float y = Obj("Surprise Box").Transform.Angles.Y % 360f;
        return y < 0f ? y + 360f : y;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private IEnumerable<FinisherMove> FirstTurn()
    {
        Stage = "the first turn, to the first locker";
        // the box may be turned a moment after the cover has gone
        yield return Until(() => Controller.lockchk || Obj("Surprise Box").GetOrNull<rotate_object>() == null, 3f, "the box to be ready to turn");
        // the first locker has opened once the box can no longer be turned and the 2D camera has taken over
        foreach (var m in TurnBox(180f, 182f, () => Obj("Surprise Box").GetOrNull<rotate_object>() != null && !Controller.flatcam!.IsShownInScene, "the first locker")) yield return m;
    }

    private IEnumerable<FinisherMove> SecondTurn()
    {
        Stage = "the second turn, to the second locker";
        foreach (var m in TurnBox(25f, 30f, () => Controller.count == scene_1.CountStage.LinedUp, "the second locker")) yield return m;
    }

    /// <summary>
    /// Turns the box in a child's brisk strokes (four to seven degrees a frame) toward the window (lo, hi) of
    /// its yaw: long strokes while it is far, then one through the window and a little past. A stroke that
    /// carried the box through the window while the locker still waited for it is the fault of a window a
    /// brisk turn skips.
    /// </summary>
    private IEnumerable<FinisherMove> TurnBox(float lo, float hi, Func<bool> armed, string locker)
    {
        float mid = (lo + hi) / 2f;
        yield return Until(() => !armed() || Turnable(), 5f, "the box to turn");
        for (int strokes = 0; armed(); strokes++)
        {
            if (strokes == Tries)
            {
                yield return Stuck($"{locker} does not open after {Tries} turns of the box (yaw {Yaw(BoxYaw())})");
                yield break;
            }
            float before = BoxYaw();
            float toGo = DeltaAngle(before, mid);
            float far = Math.Abs(toGo);
            float turn = far > 70f ? 40f + Random.Next(0, 20) : far + (hi - lo) / 2f + 6f + Random.Next(0, 18);
            float perFrame = 4f + (float)Random.NextDouble() * 3f;
            int frames = Math.Max(2, (int)MathF.Round(turn / perFrame));
            // a pointer moving left turns the box's yaw up
            float dx = -MathF.Sign(toGo) * turn / DegreesPerPixel;
            yield return Drag("Surprise Box", dx, 0f, frames / 60f, $"turning the box toward {locker}");
            yield return WaitFor(() => !armed(), 0.5f, $"{locker} to open");
            if (!armed()) break;
            float after = BoxYaw();
            float travelled = DeltaAngle(before, after);
            // through the window and out the far side, the window never met
            if (Math.Abs(travelled) > 0.5f && MathF.Sign(travelled) == MathF.Sign(toGo) && Math.Abs(toGo) + (hi - lo) / 2f < Math.Abs(travelled))
            {
                yield return Wrong($"a brisk turn of the box through {locker}'s window ({Yaw(lo)} to {Yaw(hi)}), from yaw {Yaw(before)} to {Yaw(after)} at about {Yaw(perFrame)} degrees a frame, left {locker} shut");
                yield break;
            }
        }
        yield return Rest();
    }

    private static string Yaw(float y) => y.ToString("0.#", CultureInfo.InvariantCulture);

    private bool Turnable()
    {
        var box = Obj("Surprise Box");
        return Controller.chk && box.GetOrNull<rotate_object>() is { Enabled: true } && box.GetOrNull<BoxCollider>() is { Enabled: true };
    }

    private IEnumerable<FinisherMove> LineUp()
    {
        Stage = "the line-up";
        yield return Until(() => Controller.count != scene_1.CountStage.LiningUp, 10f, "the six parts to line up");
    }

    // ---- the end ----

    private IEnumerable<FinisherMove> End()
    {
        Stage = "the end of the unboxing";
        foreach (var m in UntilSeen("Next", 15f, "the next button to come in")) yield return m;
        yield return Check(OnTheBars, "the six parts and six accessories on their bars");
        yield return Check(ButtonsAtOwnSize, "every button at its own size");
        foreach (var m in TapWhenSeen("Next", "next")) yield return m.LeavesScene();
        yield return Until(() => World.Scenes.ActiveScene.Name != SceneName, 30f, "the assembly scene to load").LeavesScene();
    }

    private string? OnTheBars()
    {
        var parts = Packs.Select(p => p.part).ToArray();
        var accessories = Boxes.Select(b => b.accessory).ToArray();
        foreach (var (names, bar) in new[] { (parts, PartsBar), (accessories, AccessoriesBar) })
        {
            foreach (var name in names)
            {
                int n = CountBelow(name, bar);
                if (n != 1) return $"{name} is on {bar} {n} times";
                var g = Obj(name);
                if (!g.IsShownInScene) return $"{name} on {bar} is not shown";
            }
        }
        return null;
    }

}

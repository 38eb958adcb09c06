using System.Globalization;

namespace AlienBox.Engine.Hosting;

// The finishers in random play: a lead-in before each bout in a scene that has one, the play-on after it
// from wherever the bout left the scene (to the scene's end, within three times its scripted path, its end
// state checked), and the tidying of what a stray poke opened in the playthrough.
public sealed partial class RandomPlay
{
    /// <summary>How much rest weight a lead-in may pass in a scene whose finisher has not yet been seen to its end.</summary>
    private const int UnknownRests = 24;

    // the finisher of the scene now visited, made when the tour entered it; null between visits
    private SceneFinisher? _visit;
    // the most rest weight a finisher passed on its way through each scene
    private readonly Dictionary<string, int> _rests = new(StringComparer.Ordinal);
    // finishers of the playthrough's scenes, for tidying after pokes
    private readonly Dictionary<string, SceneFinisher?> _tidiers = new(StringComparer.Ordinal);
    private int _finisherRuns;

    /// <summary>The finisher of this visit of the scene (made as the tour enters it), or null for a scene without one.</summary>
    private SceneFinisher? Visit(World world, string scene)
    {
        if (_visit != null && _visit.Scene == scene) return _visit;
        _visit = _finishers?.Make(scene);
        if (_visit == null) return null;
        _visit.Attach(world, NextFinisherRandom());
        using (world.Use()) _visit.SceneEntered();
        return _visit;
    }

    private System.Random NextFinisherRandom() => new(unchecked(_seed * 65537 + 101 * ++_finisherRuns));

    /// <summary>The least a finisher is given in a scene whose scripted path takes a moment only (a tap on play): ten seconds.</summary>
    private const int LeastBound = 600;

    /// <summary>The frames a finisher may take in the scene: three times its scripted path's (ten seconds at least), else the path cap.</summary>
    private int Bound(string scene) => _pathFrames.TryGetValue(scene, out var f) && f > 0 ? Math.Max(LeastBound, 3 * f) : PathFrameCap;

    /// <summary>
    /// The finisher takes the scene part of its way, to a rest chosen at random (never out of the scene).
    /// False when random play cannot go on; when the finisher could not get there, the failure is reported
    /// with the bout's first event, the tour moves on and <see cref="_visit"/> is null.
    /// </summary>
    private bool LeadIn(GameHost host, SceneFinisher visit, System.Random rnd)
    {
        var world = host.World;
        string scene = visit.Scene;
        int stop = rnd.Next(0, _rests.GetValueOrDefault(scene, UnknownRests) + 1);
        visit.Attach(world, NextFinisherRandom());
        var run = new FinisherRun(visit, world, visit.Play(), stop);
        _result.LeadIns++;
        int frames = DriveFinisher(host, run, scene, Bound(scene), out bool left);
        if (frames < 0) return false;
        if (run.Finished && world.Scenes.ActiveScene.Name == scene) return true;
        if (left)
        {
            // something before the lead-in led out of the scene a moment later: the tour goes on from there
            _visit = null;
            world.Input.Feed.SetMouse(world.Input.Feed.PointerPosition, false);
            return StepFrame(host);
        }
        ReportFinisher(run, scene, frames, ahead: 1, leadIn: true);
        return MoveOn(host, scene);
    }

    /// <summary>
    /// After a bout: the finisher plays on from where the bout left the scene to its end (a bout that left
    /// the scene has it loaded again, and played from its start, so that damage that survives a load
    /// shows). False when random play cannot go on.
    /// </summary>
    private bool PlayOn(GameHost host, string scene)
    {
        var world = host.World;
        FinisherRun run;
        int frames;
        for (int go = 0; ; go++)
        {
            if (world.Scenes.ActiveScene.Name != scene)
            {
                // the bout led out of the scene (at once, or a moment later through a way on it tapped)
                world.Input.Feed.SetMouse(world.Input.Feed.PointerPosition, false);
                if (!StepFrame(host) || !WatchAdvert(host, scene)) return false;
                using (world.Use()) world.Scenes.LoadNow(world.Scenes.IndexOf(scene));
                _visit = null;
                if (!StepFrame(host)) return false;
            }
            var visit = Visit(world, scene)!;
            visit.Attach(world, NextFinisherRandom());
            run = new FinisherRun(visit, world, visit.Play(), null);
            // one run, though a way on the bout tapped may make it start again from the scene's start
            if (go == 0)
            {
                _result.FinisherRuns++;
                _result.FinisherRunsByScene[scene] = _result.FinisherRunsByScene.GetValueOrDefault(scene) + 1;
            }
            frames = DriveFinisher(host, run, scene, Bound(scene), out bool left);
            if (frames < 0) return false;
            // once played from the scene's start, nothing of the bout is left to lead out of it
            if (!left || go == 1) break;
        }
        _visit = null;
        if (run.Finished && world.Scenes.ActiveScene.Name != scene)
        {
            _result.FinisherRunsPassed++;
            _rests[scene] = Math.Max(_rests.GetValueOrDefault(scene), run.Rests);
            return true;
        }
        ReportFinisher(run, scene, frames, ahead: 0, leadIn: false);
        return MoveOn(host, scene);
    }

    /// <summary>
    /// Plays a finisher's run for at most maxFrames, every frame watched: the frames it had, or -1 when random
    /// play cannot go on. <paramref name="left"/> says the scene changed before the finisher's own way on.
    /// </summary>
    private int DriveFinisher(GameHost host, FinisherRun run, string scene, int maxFrames, out bool left)
    {
        var world = host.World;
        int frames = 0;
        left = false;
        while (!run.Done && frames < maxFrames)
        {
            run.BeforeFrame();
            if (!StepFrame(host)) return -1;
            if (!run.Leaving && world.Scenes.ActiveScene.Name != scene) { left = true; return frames; }
            run.AfterFrame();
            frames++;
        }
        return frames;
    }

    private void ReportFinisher(FinisherRun run, string scene, int frames, int ahead, bool leadIn)
    {
        var ci = CultureInfo.InvariantCulture;
        string why = run.Failure
            ?? (run.Finished
                ? $"its moves ended with the scene still {scene}"
                : string.Create(ci, $"it had not reached the scene's end after {frames / 60.0:0.#} s (three times the scripted path)"));
        if (IsFault(why)) return; // the fault scan has reported the line
        string where = leadIn ? "before a bout, the finisher" : "after a bout, the finisher";
        Fail(run.Failed && run.FailedAtCheck
            ? $"wrong end of {scene}: {where} found in {run.Stage}: {why}"
            : $"soft lock in {scene}: {where} could not go on in {run.Stage}, waiting for {run.WaitingFor}: {why}", ahead);
    }

    /// <summary>After a finisher that could not go on: the pointer is let go and the tour goes on where the scene's path leads.</summary>
    private bool MoveOn(GameHost host, string scene)
    {
        var world = host.World;
        _visit = null;
        world.Input.Feed.SetMouse(world.Input.Feed.PointerPosition, false);
        if (!StepFrame(host)) return false;
        if (!WatchAdvert(host, scene)) return false;
        int next = _list.Paths.TryGetValue(scene, out var path) ? world.Scenes.IndexOf(path.NextScene) : NextStart(world, scene);
        using (world.Use()) world.Scenes.LoadNow(Math.Max(0, next));
        return true;
    }

    /// <summary>An advertisement that is up is watched to its end, as a child would. False when random play cannot go on.</summary>
    private bool WatchAdvert(GameHost host, string scene)
    {
        var world = host.World;
        int held = 0;
        while (world.Ads.Current != null && held++ < AdFrameCap)
            if (!StepFrame(host)) return false;
        if (world.Ads.Current != null) Fail($"an advertisement shown in {scene} was still up after {AdFrameCap / 60} s");
        return true;
    }

    // ---- the playthrough's pokes put away ----

    /// <summary>The tidying of the scene now loaded, fed its first frame, or null when there is nothing to put away.</summary>
    private FinisherRun? StartTidy(World world)
    {
        if (_finishers == null) return null;
        string scene = world.Scenes.ActiveScene.Name;
        if (!_tidiers.TryGetValue(scene, out var f))
        {
            f = _finishers.Make(scene);
            f?.Attach(world, new System.Random(unchecked(_seed * 7 + scene.Length)));
            _tidiers[scene] = f;
        }
        if (f == null) return null;
        var run = new FinisherRun(f, world, f.Tidy(), null);
        run.BeforeFrame();
        if (!run.Done) return run;
        TidyEnded(world, run);
        return null;
    }

    private void TidyEnded(World world, FinisherRun run)
    {
        if (run.Moves > 0) _result.PokesPutAway++;
        if (!run.Failed || IsFault(run.Failure!)) return;
        world.Input.Feed.SetMouse(world.Input.Feed.PointerPosition, false);
        Fail($"in the playthrough, the finisher of {run.File["finisher of ".Length..]} could not put away what a poke opened ({run.WaitingFor}): {run.Failure}");
    }
}

/*
 * Drives enumerators as routines: each MoveNext runs game code up to a Wait, and that Wait decides
 * when the routine goes on. Start takes a record from the pool and runs its first step at once.
 * After that Pass resumes those whose frame or time has come, while a routine waiting for another
 * is resumed when Finish ends that other. Ended records keep their place in _active until Compact,
 * at the end of Pass, returns them to the pool for reuse.
 */
namespace AlienBox.Engine;

internal enum WaitKind : byte { Frame, Seconds, Realtime, Routine, Handle }

internal sealed class Routine
{
    public readonly RoutineScheduler Scheduler;
    public IEnumerator<Wait>? It;
    public Behaviour? Owner;
    public string? Name;
    public int Generation;
    /// <summary>
    /// Running is true only while MoveNext is on the stack; a Stop during that time just sets
    /// StopRequested and leaves the ending to Step.
    /// </summary>
    public bool Active, Running, StopRequested, Finished;
    public WaitKind Kind;
    /// <summary>
    /// Clock ticks to reach: GameTicks for Seconds, RealTicks for Realtime.
    /// </summary>
    public long Until;
    public int WaitFrame;
    public Routine? WaitingOn;
    public int WaitingOnGeneration;
    /// <summary>
    /// True when this routine's own Wait started the awaited one: stopping this one then stops the
    /// child too. A routine awaited by handle runs on.
    /// </summary>
    public bool WaitingOnNested;
    public Routine? Waiter;

    public Routine(RoutineScheduler s) => Scheduler = s;

    public string Label
    {
        get
        {
            if (Name != null) return Name;
            var n = It?.GetType().Name ?? "routine";
            // Takes the method name from between the angle brackets of the enumerator's type name:
            // with the brackets at 0 and 6, the five characters from 1 on.
            int a = n.IndexOf('<'), b = n.IndexOf('>');
            return a >= 0 && b > a ? n.Substring(a + 1, b - a - 1) : n;
        }
    }
}

/// <summary>Runs timed routines: pooled, resumed once a frame after the frame operations.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _active = new(64);
    private readonly Stack<Routine> _pool = new();
    private int _depth;

    internal RoutineScheduler(World world) => _world = world;

    public int Count { get { int n = 0; foreach (var r in _active) if (r.Active) n++; return n; } }

    internal RoutineHandle Start(Behaviour owner, IEnumerator<Wait>? it, string? name)
    {
        if (it == null) return default;
        if (owner.Object == null)
        {
            // a plain instance made without an object can be called, but starts nothing
            _world.Log.Fault($"{owner.GetType().Name}: routine {name ?? "(unnamed)"} not started: the component has no scene object");
            return default;
        }
        if (!owner.IsAlive || !owner.Object.IsShownInScene)
        {
            _world.Log.Fault($"{owner.Name}: {owner.GetType().Name}: routine {name ?? "(unnamed)"} not started: the object \"{owner.Name}\" is inactive");
            return default;
        }
        var r = _pool.Count > 0 ? _pool.Pop() : new Routine(this);
        r.It = it; r.Owner = owner; r.Name = name;
        r.Active = true; r.Finished = false; r.StopRequested = false; r.Running = false;
        r.WaitingOn = null; r.Waiter = null; r.WaitingOnNested = false;
        _active.Add(r);
        // Taken before the first step, which may already end the routine. Finish then raises
        // Generation, say from 4 to 5, and the handle holding 4 never matches the next routine to
        // use this record.
        var handle = new RoutineHandle(r);
        Step(r);
        return handle;
    }

    internal RoutineHandle StartByName(Behaviour owner, string routineName, object? parameter, bool hasParameter)
    {
        var arg = parameter == null ? MessageArg.None : MessageArg.From(parameter);
        var inv = _world.Messages.Resolve(owner.GetType(), routineName, arg, routinesOnly: true);
        if (inv == null)
        {
            _world.Log.Fault($"{owner.Name}: {owner.GetType().Name} has no routine {routineName}");
            return default;
        }
        IEnumerator<Wait>? it;
        // A method that returns no enumerator of Wait gives null here, and Start answers that with
        // an empty handle.
        try { it = inv.Invoke(owner, arg) as IEnumerator<Wait>; }
        catch (Exception e) { Guard.Report(_world, owner, routineName, e); return default; }
        return Start(owner, it, routineName);
    }

    internal void StopByName(Behaviour owner, string routineName)
    {
        // Stopping leaves the record in its slot, so the indexes do not shift during the loop.
        // Nested routines have no name and end through their parent.
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Active && r.Owner == owner && r.Name == routineName) Stop(r);
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Active && r.Owner == owner) Stop(r);
        }
    }

    internal void Stop(Routine r)
    {
        if (!r.Active) return;
        if (r.Running) { r.StopRequested = true; return; }
        // Read before Finish, which clears WaitingOn.
        var child = r.WaitingOnNested ? r.WaitingOn : null;
        r.Waiter = null; // stopped, so nobody resumes past it
        Finish(r, resumeWaiter: false);
        if (child != null && child.Active) Stop(child);
    }

    /// <summary>The routine pass of a frame.</summary>
    internal void Pass()
    {
        var clock = _world.Clock;
        int frame = clock.FrameCount;
        // Routines started during the pass land beyond n; they had their first step in Start and
        // wait for the next pass.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _active[i];
            if (!r.Active || r.WaitingOn != null) continue;
            // The frame test holds for timed waits too: a wait of 0 ticks yielded in frame 10
            // resumes in frame 11 at the earliest.
            bool ready = r.Kind switch
            {
                WaitKind.Frame => frame > r.WaitFrame,
                WaitKind.Seconds => frame > r.WaitFrame && clock.GameTicks >= r.Until,
                WaitKind.Realtime => frame > r.WaitFrame && clock.RealTicks >= r.Until,
                _ => true,
            };
            if (ready) Step(r);
        }
        Compact();
    }

    /// <summary>
    /// Runs the routine until it yields a wait that is not yet over, or ends. The loop goes round
    /// again when the awaited routine is already done.
    /// </summary>
    private void Step(Routine r)
    {
        var clock = _world.Clock;
        while (true)
        {
            // The first step of a nested routine may have stopped this one before the loop came
            // round.
            if (!r.Active) return;
            bool moved;
            r.Running = true;
            // Counts the MoveNext calls on the stack, as when routine bodies start further
            // routines. With 199 in progress the next one is not entered but logged and ended.
            _depth++;
            try
            {
                moved = _depth < 200 && r.It!.MoveNext();
                if (_depth >= 200) _world.Log.Fault($"{r.Owner?.Name}: {r.Owner?.GetType().Name}.{r.Label}: routines nested too deep, stopped");
            }
            catch (Exception e)
            {
                Guard.Report(_world, r.Owner, r.Label, e);
                moved = false;
            }
            finally { _depth--; r.Running = false; }
            // An exception or the depth limit counts as a normal end, so the waiter goes on; only
            // a requested stop does not resume a nested waiter.
            if (!moved || r.StopRequested)
            {
                bool resume = !r.StopRequested;
                Finish(r, resume);
                return;
            }
            var w = r.It!.Current;
            r.Kind = w.Kind;
            r.WaitFrame = clock.FrameCount;
            switch (w.Kind)
            {
                case WaitKind.Seconds: r.Until = clock.GameTicks + w.Ticks; return;
                case WaitKind.Realtime: r.Until = clock.RealTicks + w.Ticks; return;
                case WaitKind.Routine:
                {
                    var h = r.Owner != null ? Start(r.Owner, w.Nested, null) : default;
                    if (!h.IsRunning) continue; // ended in its first step (or could not start): go on at once
                    r.WaitingOn = h.R; r.WaitingOnGeneration = h.Generation; r.WaitingOnNested = true;
                    h.R!.Waiter = r;
                    return;
                }
                case WaitKind.Handle:
                {
                    var h = w.Handle;
                    // Waiting for itself would never end, so that goes on at once, like a stale
                    // handle.
                    if (!h.IsRunning || h.R == r) continue;
                    if (h.R!.Waiter != null)
                    {
                        // one waiter per routine: a second one waits a frame at a time instead
                        r.Kind = WaitKind.Frame;
                        return;
                    }
                    r.WaitingOn = h.R; r.WaitingOnGeneration = h.Generation; r.WaitingOnNested = false;
                    h.R.Waiter = r;
                    return;
                }
                default: return;
            }
        }
    }

    private void Finish(Routine r, bool resumeWaiter)
    {
        if (!r.Active) return;
        // Cleared before Dispose, which can run the routine's finally blocks: a Stop from there
        // finds it inactive and returns.
        r.Active = false;
        r.Finished = true;
        r.Generation++;
        var waiter = r.Waiter;
        r.Waiter = null;
        r.WaitingOn = null;
        (r.It as IDisposable)?.Dispose();
        r.It = null;
        r.Owner = null;
        // The waiter may have been stopped meanwhile and its record reused, so it must still be
        // waiting for this very routine.
        if (waiter != null && waiter.Active && waiter.WaitingOn == r)
        {
            waiter.WaitingOn = null;
            // Goes on within the same frame. When the routine stopped itself, a parent that nested
            // it is stopped as well, but a waiter by handle still goes on.
            if (resumeWaiter || !waiter.WaitingOnNested) Step(waiter);
            else Stop(waiter);
        }
    }

    private void Compact()
    {
        // Closes the gaps while keeping start order: active A, ended B, active C becomes A, C,
        // with B pushed to the pool.
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Active) _active[w++] = r;
            else _pool.Push(r);
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}

namespace AlienBox.Engine.Hosting;

/// <summary>
/// Plays a finisher's moves in a world as a script runner plays steps: each move is asked for when the one
/// before has ended, so that it reads the scene as it is then; pointer moves go through the input feed. A
/// host loop calls <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around each frame.
/// </summary>
internal sealed class FinisherRun : IScriptRun
{
    /// <summary>How long a child waits for an advertisement to close before the next move (real seconds).</summary>
    public const float AdvertSeconds = 60f;

    private readonly SceneFinisher _finisher;
    private readonly World _world;
    private readonly ScriptRunner _runner;
    private readonly IEnumerable<FinisherMove> _moves;

    /// <param name="restsBeforeStop">
    /// A lead-in: stop at the rest whose weight covers this point of the rests' weights added up (0: at the
    /// first), and before any move that leaves the scene; null plays to the end.
    /// </param>
    public FinisherRun(SceneFinisher finisher, World world, IEnumerable<FinisherMove> moves, int? restsBeforeStop)
    {
        _finisher = finisher;
        _world = world;
        _moves = moves;
        StopAtRest = restsBeforeStop;
        File = "finisher of " + finisher.Scene;
        _runner = new ScriptRunner(world, HeadlessScriptHost.Instance, File, new List<ScriptStep>(), Steps());
        _runner.SkipPastLog();
    }

    public string File { get; }
    public int CurrentLine => _runner.CurrentLine;
    public bool Finished => _runner.Finished;
    public string? Failure => _runner.Failure;
    public bool Failed => _runner.Failed;
    public bool Done => _runner.Done;

    public int? StopAtRest { get; }
    /// <summary>The weights of the rests passed, added up; the moves made.</summary>
    public int Rests { get; private set; }
    public int Moves { get; private set; }
    /// <summary>A lead-in stopped before the move that leaves the scene (it had played the whole scene).</summary>
    public bool StoppedAtWayOn { get; private set; }
    /// <summary>The finisher has begun the moves that leave the scene (its way on).</summary>
    public bool Leaving { get; private set; }
    /// <summary>The last move that failed was a check of the scene (the end state), not a wait or a gesture.</summary>
    public bool FailedAtCheck { get; private set; }
    /// <summary>The stage and what the finisher waited for, as they were when it stopped.</summary>
    public string Stage => _finisher.Stage;
    public string WaitingFor => _finisher.WaitingFor;

    public void BeforeFrame() => _runner.BeforeFrame();
    public void AfterFrame() => _runner.AfterFrame();

    private IEnumerable<ScriptStep> Steps()
    {
        IEnumerator<FinisherMove> e;
        using (_world.Use()) e = _moves.GetEnumerator();
        using (e)
        {
            int line = 0;
            while (true)
            {
                bool more;
                string? broke = null;
                using (_world.Use())
                {
                    try { more = e.MoveNext(); }
                    catch (Exception x) when (x is not OutOfMemoryException)
                    {
                        // the finisher's own code failed on what it found (an object gone, say): it cannot go on
                        more = false;
                        broke = $"the finisher failed in {_finisher.Stage}: {x.GetType().Name}: {x.Message}";
                    }
                }
                if (broke != null)
                {
                    _finisher.WaitingFor = "a way to go on";
                    yield return new ScriptStep { Kind = StepKind.Stuck, Text = broke, Line = ++line };
                    yield break;
                }
                if (!more) yield break;
                var m = e.Current;
                if (m.IsRest)
                {
                    if (StopAtRest is { } k && Rests + m.RestWeight > k) yield break;
                    Rests += m.RestWeight;
                    continue;
                }
                if (m.Leaves && StopAtRest != null)
                {
                    StoppedAtWayOn = true;
                    yield break;
                }
                // a child waits for an advertisement to close before the next go
                if (_world.Ads.Current != null && m.Step!.Kind != StepKind.Wait && m.Step.Kind != StepKind.Until)
                {
                    _finisher.WaitingFor = "the advertisement to close";
                    yield return new ScriptStep
                    {
                        Kind = StepKind.Until, Line = ++line, Seconds = AdvertSeconds, Text = "the advertisement to close",
                        Test = () => _world.Ads.Current == null,
                    };
                }
                _finisher.WaitingFor = m.What;
                FailedAtCheck = m.IsCheck;
                Leaving |= m.Leaves;
                Moves++;
                m.Step!.Line = ++line;
                yield return m.Step;
            }
        }
    }
}

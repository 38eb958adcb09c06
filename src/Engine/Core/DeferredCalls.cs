namespace AlienBox.Engine;

/// <summary>
/// Calls that arrive "later" from outside services (the advertising layer): queued, then delivered
/// at one fixed point of the next frame, never inside the call that caused them.
/// </summary>
public sealed class DeferredCalls
{
    private readonly World _world;
    private readonly List<(Component? owner, string op, Action call)> _queue = new();
    private readonly List<(Component? owner, string op, Action call)> _running = new();

    internal DeferredCalls(World world) => _world = world;

    public int Count => _queue.Count;

    /// <summary>Queues a call; owner and op name it in the log if it fails.</summary>
    public void Post(Component? owner, string op, Action call) => _queue.Add((owner, op, call));

    internal void Deliver()
    {
        if (_queue.Count == 0) return;
        _running.AddRange(_queue);
        _queue.Clear();
        foreach (var (owner, op, call) in _running)
        {
            try { call(); }
            catch (Exception e) { Guard.Report(_world, owner, op, e); }
        }
        _running.Clear();
    }
}

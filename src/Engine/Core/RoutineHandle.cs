namespace AlienBox.Engine;

/// <summary>A started routine; a stale handle (its routine ended) stops nothing.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? R;
    internal readonly int Generation;

    internal RoutineHandle(Routine r) { R = r; Generation = r.Generation; }

    public bool IsRunning => R != null && R.Generation == Generation && R.Active;
    public void Stop() { if (IsRunning) R!.Scheduler.Stop(R); }
}

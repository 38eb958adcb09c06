namespace AlienBox.Engine;

/// <summary>
/// A game-wide single value that belongs to one running game (one world), so that two games in one
/// process (tests run side by side) never share an instance.
/// </summary>
public sealed class WorldSlot<T> where T : class
{
    private static int _next;
    private readonly int _id = Interlocked.Increment(ref _next);

    public T? Value
    {
        get => World.CurrentOrNull?.GetSlot(_id) as T;
        set => World.Current.SetSlot(_id, value);
    }
}

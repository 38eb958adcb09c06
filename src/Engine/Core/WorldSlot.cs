namespace AlienBox.Engine;

/// <summary>
/// A game-wide single value that belongs to one running game (one world), so that two games in one
/// process (tests run side by side) never share an instance.
/// </summary>
public sealed class WorldSlot<T> where T : class
{
    private readonly int _id = WorldSlots.NextId();

    public T? Value
    {
        get => World.CurrentOrNull?.GetSlot(_id) as T;
        set => World.Current.SetSlot(_id, value);
    }
}

/// <summary>
/// Numbers the slots of every value type from one counter: a static field of the generic class would be
/// one counter per closed type, and slots of different types would then share a number.
/// </summary>
internal static class WorldSlots
{
    private static int _next;

    public static int NextId() => Interlocked.Increment(ref _next);
}

namespace AlienBox.Engine;

/// <summary>
/// A game-wide single value that belongs to one running game (one world), so that two games in one
/// process (tests run side by side) never share an instance.
/// </summary>
public sealed class WorldSlot<T> where T : class
{
    private readonly int _id = WorldSlotIds.Next();

    public T? Value
    {
        get => World.CurrentOrNull?.GetSlot(_id) as T;
        set => World.Current.SetSlot(_id, value);
    }
}

/// <summary>
/// The one counter of slot ids for every slot type: a counter in the generic class would be one per
/// type, and slots of two types would share an id (and each other's values).
/// </summary>
internal static class WorldSlotIds
{
    private static int _next;
    public static int Next() => Interlocked.Increment(ref _next);
}

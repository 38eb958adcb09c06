namespace AlienBox.Engine;

/// <summary>
/// Every call from the engine into game code goes through here. An exception becomes one plain
/// log line naming the object, the component and the operation; the operation ends, the frame goes on.
/// </summary>
public static class Guard
{
    public static void Report(World world, Component? component, string operation, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
        var obj = component?.Object?.Name ?? "(no object)";
        var type = component?.GetType().Name ?? "(none)";
        // a required look-up that found nothing says exactly what was missing
        var line = inner is MissingThing
            ? $"{obj}: {type}.{operation} failed: {inner.Message}"
            : $"{obj}: {type}.{operation} failed: {inner.GetType().Name}: {inner.Message}";
        if (!world.Repeats.Same(component, operation, line)) world.Log.Fault(line);
    }

    public static bool Run(Component c, string operation, Action action)
    {
        try { action(); return true; }
        catch (Exception e) { Report(c.world, c, operation, e); return false; }
    }
}

/// <summary>
/// The same fault of the same operation frame after frame (a frame operation that reaches for what is not
/// there) is one line, not sixty a second: repeats in the frames that follow are counted, and one plain line
/// says how many once the run of repeats ends.
/// </summary>
internal sealed class FaultRepeats
{
    private readonly World _world;
    private Component? _component;
    private string? _operation;
    private string? _line;
    private int _frame = -10;
    private int _count;

    public FaultRepeats(World world) => _world = world;

    /// <summary>True when the fault repeats the last one, in its frame or the next: it is counted, not written.</summary>
    public bool Same(Component? component, string operation, string line)
    {
        int frame = _world.Clock.FrameCount;
        if (component == _component && frame - _frame <= 1 && operation == _operation && line == _line)
        {
            _frame = frame;
            _count++;
            return true;
        }
        Flush();
        _component = component;
        _operation = operation;
        _line = line;
        _frame = frame;
        return false;
    }

    /// <summary>Writes the count of the repeats held back, if any.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        _world.Log.Write($"(the fault above came {_count} more times, frame after frame)");
        _count = 0;
    }

}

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
        var obj = component?.gameObject?.name ?? "(no object)";
        var type = component?.GetType().Name ?? "(none)";
        // a null reached through is nearly always the object a look-up of this frame did not find: name it
        var miss = inner is NullReferenceException ? world.Objects.TakeMiss() : null;
        if (miss != null) world.Log.Fault($"{obj}: {type}.{operation} failed: {inner.GetType().Name}: no object \"{miss}\" found ({inner.Message})");
        else world.Log.Fault($"{obj}: {type}.{operation} failed: {inner.GetType().Name}: {inner.Message}");
    }

    public static bool Run(Component c, string operation, Action action)
    {
        try { action(); return true; }
        catch (Exception e) { Report(c.world, c, operation, e); return false; }
    }
}

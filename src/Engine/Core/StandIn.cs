namespace AlienBox.Engine;

/// <summary>
/// Stands in for a controller that a file holding part of a scene leaves out (a test's fixture of one lock):
/// every message sent to its object is received here and written to the log, "NAME got MESSAGE", and nothing
/// else happens. The load checks count it as a receiver of any message.
/// </summary>
public sealed class StandIn : Component
{
    internal void Got(string message) => world.Log.Write($"{Object.Name} got {message}");
}

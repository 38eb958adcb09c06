namespace AlienBox.Engine;

/// <summary>Stored settings: integers and strings by key in a JSON file (stub).</summary>
public sealed class SettingsStore
{
    private readonly World _world;
    internal SettingsStore(World world) => _world = world;
}

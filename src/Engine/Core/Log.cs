namespace AlienBox.Engine;

/// <summary>The game's view of the log: <c>Log.Write("...")</c>.</summary>
public static class Log
{
    public static void Write(string line) => World.Current.Log.Write(line);
    public static void Write(object? value) => World.Current.Log.Write(value?.ToString() ?? "Null");
}

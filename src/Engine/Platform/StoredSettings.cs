namespace AlienBox.Engine;

/// <summary>The game's view of the stored settings: <c>StoredSettings.GetInt("key")</c>.</summary>
public static class StoredSettings
{
    public static int GetInt(string key, int defaultValue = 0) => World.Current.Settings.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => World.Current.Settings.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => World.Current.Settings.GetString(key, defaultValue);
    public static void SetString(string key, string value) => World.Current.Settings.SetString(key, value);
    public static bool HasKey(string key) => World.Current.Settings.HasKey(key);
    public static void DeleteKey(string key) => World.Current.Settings.DeleteKey(key);
    public static void DeleteAll() => World.Current.Settings.DeleteAll();
    /// <summary>Kept for game code that asks; every set is already on disk.</summary>
    public static void Save() { }
}

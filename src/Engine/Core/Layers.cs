namespace AlienBox.Engine;

/// <summary>Object layers by name; cameras draw the layers of their mask, ray casts skip "Ignore CastRay".</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreCastRay = 2;
    public const int UI = 5;
    public const int All = ~0;
    /// <summary>What ray casts on the default layers test: everything but "Ignore CastRay".</summary>
    public const int DefaultRayCastLayers = ~(1 << IgnoreCastRay);

    private static readonly string[] Names =
    {
        "Default", "TransparentFX", "Ignore CastRay", "", "Water", "UI", "", "",
        "Game", "Background", "Foreground", "Overlay", "Locker", "Gallery", "Doll", "Effects",
    };

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (Names[i].Length > 0 && Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : "";

    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { var l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}

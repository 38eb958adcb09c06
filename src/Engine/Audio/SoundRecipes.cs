namespace AlienBox.Engine;

/// <summary>Sound recipes (assets/sounds/NAME.yaml) made into clips.</summary>
public static class SoundRecipes
{
    public static AudioClip Load(string path) => throw new AssetError(path, 0, "sound recipes are not read yet");
}

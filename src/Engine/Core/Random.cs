namespace AlienBox.Engine;

/// <summary>The game's view of the random source.</summary>
public static class Random
{
    public static int Range(int min, int max) => World.Current.Random.Range(min, max);
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);
    public static float value => World.Current.Random.Value;
}

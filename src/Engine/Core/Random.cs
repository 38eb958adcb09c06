namespace AlienBox.Engine;

/// <summary>The game's view of the random source.</summary>
public static class Random
{
    public static int Between(int min, int max) => World.Current.Random.Between(min, max);
    public static float Between(float min, float max) => World.Current.Random.Between(min, max);
    public static float value => World.Current.Random.Value;
}

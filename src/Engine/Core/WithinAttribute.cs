namespace AlienBox.Engine;

/// <summary>
/// The values a data file may give a number field, for a field that sizes memory or work (how many particles a
/// system holds): a scene or prefab file with a value outside them is refused at its line, rather than the game
/// trying to make a billion of something.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class WithinAttribute : Attribute
{
    public double Min { get; }
    public double Max { get; }

    public WithinAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }
}

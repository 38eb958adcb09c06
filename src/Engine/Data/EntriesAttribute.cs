namespace AlienBox.Engine;

/// <summary>A list or array field that a data file must fill with exactly <see cref="Count"/> entries (one per button, per routine).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EntriesAttribute : Attribute
{
    public int Count { get; }

    public EntriesAttribute(int count) => Count = count;
}

namespace AlienBox.Engine;

/// <summary>
/// A field that every data file making this component or record must give: the loader stops with
/// "file:line: Type needs 'field'" when one leaves it out, instead of the field keeping its default.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NeededAttribute : Attribute { }

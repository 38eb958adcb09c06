namespace AlienBox.Engine;

/// <summary>
/// A text field that holds the name of an object which the code looks up by name at the moment of use:
/// the loader checks that the same file has an object of that name (at any depth), so that a misspelt
/// name stops the start-up with its file and line rather than faulting when the child gets there.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ObjectNameAttribute : Attribute { }

namespace AlienBox.Engine;

/// <summary>
/// Marks a text field that names a message the component sends to the object in another of its fields (a
/// button's message to its target): in a scene or prefab file, a message that is set needs its target set, and
/// the target needs a component that receives it (an operation of that name), or the file is refused at its line.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class MessageToAttribute : Attribute
{
    /// <summary>The member that holds the target object.</summary>
    public string Target { get; }
    public MessageToAttribute(string target) => Target = target;
}

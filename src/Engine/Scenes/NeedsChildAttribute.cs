namespace AlienBox.Engine;

/// <summary>
/// Says that a component's code reaches a child of its object by path (<c>Transform.Child("Panel/LoadingImg")</c>)
/// and asks it for a component: wherever a file holds the component, the child must be there below its object
/// with that component, or the start stops with the file and line.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsChildAttribute : Attribute
{
    public string Path { get; }
    public Type? Component { get; }

    public NeedsChildAttribute(string path, Type? component = null)
    {
        Path = path;
        Component = component;
    }
}

namespace AlienBox.Engine;

/// <summary>
/// What a required look-up throws when its object or component is not there (<see cref="SceneObject.Named"/>,
/// <see cref="Transform.Child"/>, <see cref="SceneObject.Get{T}"/>): the guarded call site turns it into one
/// fault line that names exactly what was missing, and the step ends there.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "The engine's errors are named for what went wrong (a broken asset, script or command line, a missing object): each ends as one message and an exit code or a fault line, never as a crash")]
public sealed class MissingThing : Exception
{
    /// <summary>The object's name, or its path below the object it was looked for from.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The missing object, named as a component names its scene object (docs/naming.md)")]
    public string Object { get; }
    /// <summary>The component type asked for, or null when the object itself is missing.</summary>
    public string? Component { get; }

    public MissingThing(string obj, string? component = null, bool below = false)
        : base(component == null ? $"no object \"{obj}\" found"
            : below ? $"\"{obj}\" has no {component} on it or below it" : $"\"{obj}\" has no {component}")
    {
        Object = obj;
        Component = component;
    }

    public MissingThing() : this("(unnamed)") { }
    public MissingThing(string message, Exception inner) : base(message, inner) { Object = "(unnamed)"; }
}

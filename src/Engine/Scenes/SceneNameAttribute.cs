namespace AlienBox.Engine;

/// <summary>Marks a text field that names a scene to load: its value, from the file or the field's own, must be a scene of the build list.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class SceneNameAttribute : Attribute
{
}

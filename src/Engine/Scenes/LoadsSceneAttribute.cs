namespace AlienBox.Engine;

/// <summary>
/// Says that a component's code loads a scene by name (<c>Scenes.Load("Gallery")</c>): wherever a scene or
/// prefab file holds the component, the build list must hold that scene, or the start stops with the
/// component's file and line. Name the scene with the same constant the code loads.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class LoadsSceneAttribute : Attribute
{
    public string Scene { get; }
    public LoadsSceneAttribute(string scene) => Scene = scene;
}

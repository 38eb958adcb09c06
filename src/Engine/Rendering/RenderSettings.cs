namespace AlienBox.Engine;

/// <summary>The look of one scene: its ambient colour. Put one on any object of the scene.</summary>
public sealed class RenderSettings : Component
{
    public Color ambientColor = RenderRegistry.DefaultAmbient;

    internal override void OnAttached() => world.Render.Settings.Add(this);
    internal override void OnDetached() => world.Render.Settings.Remove(this);
}

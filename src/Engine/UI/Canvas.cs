namespace AlienBox.Engine;

/// <summary>The root of a screen canvas tree; canvases draw over the world, higher <see cref="sortingOrder"/> on top.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    internal long Serial;

    internal override void OnAttached() => world.UI.AddCanvas(this);
    internal override void OnDetached() => world.UI.RemoveCanvas(this);
}

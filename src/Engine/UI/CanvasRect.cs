namespace AlienBox.Engine;

/// <summary>An empty rectangle: a panel that holds other elements, or an invisible hit area.</summary>
public sealed class CanvasRect : CanvasElement
{
    public CanvasRect() => raycastTarget = false;
}

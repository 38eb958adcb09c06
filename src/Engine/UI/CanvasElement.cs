using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// Something on the screen canvas with a rectangle in logical pixels. The rectangle hangs on its
/// parent element's rectangle (the screen for the canvas's own children): the point <see cref="anchor"/>
/// (0..1 across the parent) plus <see cref="anchoredPosition"/> is where the element's <see cref="pivot"/>
/// sits. Its <see cref="size"/> is scaled by the local scales of the transforms from the canvas down to
/// it (the canvas's own excluded), and offsets inside a scaled parent scale with it. The local x, y of
/// the element's Transform, and of plain objects between it and its parent element, add to the offset,
/// so that position tweens move canvas elements too. With <see cref="stretch"/> the element fills its
/// parent, <see cref="size"/> then being added to the parent's size.
/// </summary>
public abstract class CanvasElement : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100f, 100f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public bool stretch;
    /// <summary>Takes the pointer: a press over it is the canvas's, not the world's.</summary>
    public bool raycastTarget = true;
    /// <summary>While this element is active, only it and the elements below it receive the pointer.</summary>
    public bool modal;

    internal long Serial;

    internal override void OnAttached() => world.UI.AddElement(this);
    internal override void OnDetached() => world.UI.RemoveElement(this);

    /// <summary>Its rectangle on the screen this frame.</summary>
    public ScreenRect screenRect => UISystem.GetScreenRect(this);

    /// <summary>The canvas above it, or null (an element outside a canvas is neither drawn nor hit).</summary>
    public Canvas? canvas => Object.GetAboveOrNull<Canvas>();
}

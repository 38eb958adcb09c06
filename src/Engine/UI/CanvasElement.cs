using System.Numerics;

namespace AlienBox.Engine;

/// <summary>A rectangle on the screen in logical pixels, origin bottom-left, y up.</summary>
public readonly struct ScreenRect : IEquatable<ScreenRect>
{
    public readonly float x, y, width, height;
    public ScreenRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Edges included, so that neighbours share their border.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Equals(ScreenRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is ScreenRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(ScreenRect a, ScreenRect b) => a.Equals(b);
    public static bool operator !=(ScreenRect a, ScreenRect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})");
}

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
    public ScreenRect screenRect => world.UI.GetScreenRect(this);

    /// <summary>The canvas above it, or null (an element outside a canvas is neither drawn nor hit).</summary>
    public Canvas? canvas => Object.GetAboveOrNull<Canvas>();
}

/// <summary>An empty rectangle: a panel that holds other elements, or an invisible hit area.</summary>
public sealed class CanvasRect : CanvasElement
{
    public CanvasRect() => raycastTarget = false;
}

/// <summary>The root of a screen canvas tree; canvases draw over the world, higher <see cref="sortingOrder"/> on top.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    internal long Serial;

    internal override void OnAttached() => world.UI.AddCanvas(this);
    internal override void OnDetached() => world.UI.RemoveCanvas(this);
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A label on the canvas, drawn by the desktop with the bundled font inside the element's rectangle.</summary>
public sealed class CanvasText : CanvasElement, IColored
{
    /// <summary>A key of the strings files (from data), or words the game sets; see <see cref="shownText"/>.</summary>
    [PhraseKey] public string text = "";
    /// <summary>What is drawn: the current language's words for the key, or the text itself.</summary>
    public string shownText => world.Phrases.Shown(text);
    /// <summary>Height of a line in logical pixels.</summary>
    public float fontSize = 32f;
    public TextAlignment alignment = TextAlignment.Center;
    public Color color { get; set; } = Color.white;

    public CanvasText() => raycastTarget = false;
}

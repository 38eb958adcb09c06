using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>
/// The topmost picture layer, over the world and the canvas: what the advertising layer shows
/// (full-screen cards, banners, their close buttons). Whoever owns it fills it each frame through
/// <see cref="Fill"/> (or by hand) with rectangles, pictures and texts in logical screen pixels
/// (origin bottom-left); the renderer draws them in that order.
/// </summary>
public sealed class OverlayLayer
{
    public enum ItemKind : byte { Rect, Image, Text }

    public readonly struct Item
    {
        public readonly ItemKind Kind;
        public readonly ScreenRect Rect;
        public readonly Color Color;
        public readonly float CornerRadius;
        public readonly Sprite? Sprite;
        public readonly string? Text;
        public readonly float FontSize;

        public Item(ItemKind kind, ScreenRect rect, Color color, float cornerRadius, Sprite? sprite, string? text, float fontSize)
        {
            Kind = kind; Rect = rect; Color = color; CornerRadius = cornerRadius; Sprite = sprite; Text = text; FontSize = fontSize;
        }
    }

    private Item[] _items = new Item[16];
    private int _count;

    /// <summary>Called at the start of each drawn frame to fill the layer anew (cleared before).</summary>
    public Action<World, OverlayLayer>? Fill { get; set; }

    public ReadOnlySpan<Item> Items => new(_items, 0, _count);
    public int Count => _count;

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>A filled rectangle, with rounded corners of that radius in logical pixels.</summary>
    public void Rect(ScreenRect rect, Color color, float cornerRadius = 0f) => Add(new Item(ItemKind.Rect, rect, color, cornerRadius, null, null, 0f));

    /// <summary>A sprite stretched over the rectangle, tinted by the colour.</summary>
    public void Image(ScreenRect rect, Sprite sprite, Color color) => Add(new Item(ItemKind.Image, rect, color, 0f, sprite, null, 0f));

    /// <summary>A text centred in the rectangle, in the bundled font.</summary>
    public void Text(ScreenRect rect, string text, float fontSize, Color color) => Add(new Item(ItemKind.Text, rect, color, 0f, null, text, fontSize));

    private void Add(in Item item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>Draws a sprite in the world with a colour (alpha) and a sorting order.</summary>
public sealed class SpriteRenderer : Renderer, IColored
{
    public Sprite? sprite;
    public Color color { get; set; } = Color.white;
    public int sortingOrder;
    public bool flipX, flipY;

    public override Bounds localBounds
    {
        get
        {
            if (sprite == null) return default;
            var s = sprite.worldSize;
            var c = new Vector2((0.5f - sprite.pivot.X) * s.X, (0.5f - sprite.pivot.Y) * s.Y);
            return new Bounds(new Vector3(c, 0), new Vector3(s, 0));
        }
    }
}

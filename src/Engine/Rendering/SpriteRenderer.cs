namespace AlienBox.Engine;

/// <summary>Draws a sprite in the world with a colour (alpha) and a sorting order.</summary>
public sealed class SpriteRenderer : FlatRenderer
{
    public Sprite? sprite;
    public bool flipX, flipY;

    public SpriteRenderer() : base(FlatKind.Sprite) { }

    public override Sprite? shownSprite => sprite;

    public override System.Numerics.Vector2 spriteScale => new(flipX ? -1f : 1f, flipY ? -1f : 1f);

    public override Bounds localBounds => SpriteBox(sprite, 1f, 1f);
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A sprite drawn for this game (an SVG file in assets/sprites). Headless runs know only its size;
/// the desktop rasterises it when a scene that shows it loads.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    /// <summary>Size in pixels as shown at zoom 1 on the 1280x720 screen.</summary>
    public float width { get; }
    public float height { get; }
    /// <summary>Pixels per world unit (100: a 100 px sprite is 1 unit wide).</summary>
    public float pixelsPerUnit { get; }
    /// <summary>Pivot in 0..1 of the sprite's rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }
    /// <summary>The SVG file, or null for sprites made in code (tests).</summary>
    public string? SourcePath { get; }
    /// <summary>For text sprites (captions): the text drawn with the bundled font.</summary>
    public string? Text { get; init; }
    /// <summary>The largest scale at which a scene shows this sprite (the desktop rasterises at it).</summary>
    public float MaxShownScale { get; set; } = 1f;
    /// <summary>
    /// The longest side its picture is ever drawn at, in pixels, or 0 for as sharp as it is shown: a soft glow
    /// looks the same drawn small and stretched, and shown over the whole screen it would hold megabytes.
    /// </summary>
    public int MaxPixels { get; init; }
    /// <summary>Renderer-side data (a texture); the engine never looks at it.</summary>
    public object? RendererData { get; set; }

    public Sprite(string name, float width, float height, float pixelsPerUnit = 100f, Vector2? pivot = null, string? sourcePath = null)
    {
        this.Name = name; this.width = width; this.height = height;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SourcePath = sourcePath;
    }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
    public override string ToString() => Name;
}

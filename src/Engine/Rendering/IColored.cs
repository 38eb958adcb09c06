namespace AlienBox.Engine;

/// <summary>Anything drawn with a colour whose alpha can fade: sprites, flat camera sprites, captions, images.</summary>
public interface IColored
{
    Color color { get; set; }
}

namespace AlienBox.Engine;

/// <summary>How a track goes from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line between keys.</summary>
    Linear,
    /// <summary>A curve through the keys with no sudden change of speed at a key.</summary>
    Smooth,
    /// <summary>Eases out of each key and into the next (comes to rest at every key).</summary>
    Ease,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>One key of a track: a time in seconds and a value (alpha tracks use X).</summary>
public readonly struct AnimationKey
{
    public readonly float time;
    public readonly Vector3 value;
    public AnimationKey(float time, Vector3 value) { this.time = time; this.value = value; }
    public AnimationKey(float time, float value) : this(time, new Vector3(value, 0f, 0f)) { }
}

namespace AlienBox.Engine;

/// <summary>A named state of an animator and the clip it plays.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    /// <summary>Speed of this state (times the animator's own speed).</summary>
    public float speed = 1f;

    public AnimatorState() { }
    public AnimatorState(string name, AnimationClip? clip) { this.name = name; this.clip = clip; }
}

namespace AlienBox.Engine;

/// <summary>What a <see cref="TweenAnimation"/> changes.</summary>
public enum TweenKind { Move, LocalMove, Rotate, LocalRotate, Scale, Fade }

namespace AlienBox.Engine;

/// <summary>
/// What a <see cref="TweenAnimation"/> changes. <see cref="LocalTurn"/> adds its end angles to the local
/// ones (local-axis-add), so that a turn of 360 goes all the way round where a rotation takes the shortest way.
/// </summary>
public enum TweenKind { Move, LocalMove, Rotate, LocalRotate, Scale, Fade, LocalTurn }

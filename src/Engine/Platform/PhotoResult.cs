namespace AlienBox.Engine;

/// <summary>What became of a photo.</summary>
public readonly record struct PhotoResult(PhotoOutcome Outcome, string? Path, string Reason);

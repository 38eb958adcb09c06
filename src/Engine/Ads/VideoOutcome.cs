namespace AlienBox.Engine;

/// <summary>The video network's result: Failed 0, Skipped 1, Finished 2.</summary>
public enum VideoOutcome { Failed = 0, Skipped = 1, Finished = 2 }

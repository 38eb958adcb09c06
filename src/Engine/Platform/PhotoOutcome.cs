namespace AlienBox.Engine;

/// <summary>How a photo ended.</summary>
public enum PhotoOutcome
{
    /// <summary>The picture is in the pictures folder: <see cref="PhotoResult.Path"/>.</summary>
    Saved,
    /// <summary>There was a picture, but the folder would not take it: <see cref="PhotoResult.Reason"/> says why.</summary>
    NotSaved,
    /// <summary>The run draws no pixels (headless): there was nothing to save.</summary>
    NoPicture,
}

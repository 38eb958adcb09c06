namespace AlienBox.Engine;

/// <summary>The game's view of the photographer: <c>Photos.Take(this, layers, result => ...)</c>.</summary>
public static class Photos
{
    public static void Take(Component owner, int leaveOutLayers, Action<PhotoResult> done) =>
        World.Current.Photos.Take(owner, leaveOutLayers, done);
}

namespace AlienBox.Engine;

/// <summary>The game's view of the cameras: <c>Cameras.Main</c> is the first active, enabled camera marked main.</summary>
public static class Cameras
{
    public static Camera? Main => World.CurrentOrNull?.Cameras.Main;
    public static FlatCamera? Flat => World.CurrentOrNull?.Cameras.Flat;
}

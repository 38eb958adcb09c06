namespace AlienBox.Engine;

/// <summary>Listens to the look-ups of game code (tests record the names a playthrough asks for).</summary>
public interface IFindRecorder
{
    /// <summary>
    /// <paramref name="name"/> was looked up (a path when <paramref name="from"/> is the object it is below);
    /// <paramref name="found"/> is what was found, or null.
    /// </summary>
    void Looked(string name, SceneObject? from, SceneObject? found);
}

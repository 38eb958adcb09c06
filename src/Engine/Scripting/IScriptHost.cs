namespace AlienBox.Engine.Hosting;

/// <summary>What a script needs from the program that runs it beyond the world: a window for screenshots.</summary>
public interface IScriptHost
{
    /// <summary>False in headless runs: the screenshot step then fails and says why.</summary>
    bool CanScreenshot { get; }

    /// <summary>Saves the frame just drawn as PNG at <paramref name="path"/>; throws (IOException...) on failure.</summary>
    void SaveScreenshot(string path);
}

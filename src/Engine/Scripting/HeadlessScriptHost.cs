namespace AlienBox.Engine.Hosting;

/// <summary>The script host of a headless run: no window.</summary>
public sealed class HeadlessScriptHost : IScriptHost
{
    public static readonly HeadlessScriptHost Instance = new();
    public bool CanScreenshot => false;
    public void SaveScreenshot(string path) => throw new InvalidOperationException("screenshot needs a window: this run is headless");
}

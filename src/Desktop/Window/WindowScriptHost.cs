using AlienBox.Engine.Hosting;

namespace AlienBox.Desktop;

/// <summary>Screenshots for the script's `screenshot` step: saved after the frame the step ran in has been drawn.</summary>
internal sealed class WindowScriptHost : IScriptHost
{
    private string? _pending;
    public bool CanScreenshot => true;
    public void SaveScreenshot(string path) => _pending = path;
    public string? TakePending()
    {
        var p = _pending;
        _pending = null;
        return p;
    }
}

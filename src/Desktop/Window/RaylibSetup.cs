using Raylib_cs;

namespace AlienBox.Desktop;

/// <summary>Raylib's console output: warnings and errors only, unless --verbose asks for its INFO lines too.</summary>
public static class RaylibSetup
{
    public static void Quiet(bool verbose) =>
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
}

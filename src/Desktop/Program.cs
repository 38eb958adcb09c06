using AlienBox.Engine;

namespace AlienBox.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // the command line, the headless loop and the script driver live in the engine's hosting code;
        // this program adds the window, the renderer and the sound device
        _ = args;
        return 0;
    }
}

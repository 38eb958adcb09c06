using AlienBox.Engine.Hosting;
using AlienBox.Engine;

namespace AlienBox.Desktop;

public static class Program
{
    /// <summary>The program: every way it can end is an exit code with one line at most (docs/scripts.md lists them).</summary>
    public static int Main(string[] args) => ExitCodes.Guard(() =>
    {
        var options = CommandLine.Parse(args);
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (options.Install || options.Uninstall)
            return DesktopInstall.Run(options.Install, options.AssetsDir != null ? Path.GetFullPath(options.AssetsDir) : GameHost.FindAssetsDir(), Console.Out, Console.Error);
        // the headless run touches no native library: the window, Skia and the sound device live behind DesktopProgram
        return options.Headless || options.RandomPlay != null ? HeadlessProgram.Run(options) : DesktopProgram.Run(options);
    });
}

using AlienBox.Engine.Hosting;
using AlienBox.Game;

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
        // the scenes name the game's components: the host finds them in the game's assembly
        var components = new[] { GameAssembly.Assembly };
        // the headless run touches no native library: the window, Skia and the sound device live behind DesktopProgram
        // random play hands each play scene, after a bout, to the game's own finisher of that scene
        return options.Headless || options.RandomPlay != null
            ? HeadlessProgram.Run(options, components, finishers: AlienBox.Finishers.GameFinishers.All())
            : DesktopProgram.Run(options, components);
    });
}

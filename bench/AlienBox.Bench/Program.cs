namespace AlienBox.Bench;

/// <summary>
/// The benchmark: <c>dotnet run -c Release --project bench/AlienBox.Bench [-- --assets DIR] [--no-window]</c>.
/// Prints one line per budget, <c>budget NAME: VALUE UNIT (limit LIMIT) ok</c> (or OVER), details on
/// standard error. Exits 0 whatever the figures; 1 when a benchmark could not check its own work
/// (it measured nothing), 2 for a bad command line, 3 when it crashed.
/// </summary>
public static partial class Program
{
    /// <summary>The command line, for the windowed benchmarks.</summary>
    internal static BenchOptions Options { get; private set; } = new();

    public static int Main(string[] args)
    {
        try { Options = BenchOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("bench: " + e.Message);
            Console.Error.WriteLine(BenchOptions.Usage);
            return 2;
        }
        var report = new Report(Console.Out, Console.Error);
        try
        {
            HeadlessFrame.Run(report);
            OverTime.Run(report, Options.AssetsDir);
            HeadlessGame.Run(report, Options.AssetsDir);
            Unboxing.Headless(report, Options.AssetsDir);
            UnboxingReveal.Headless(report, Options.AssetsDir);
            HeadlessAssemble.Run(report, Options.AssetsDir);
            if (!Options.NoWindow) RunWindowed(report);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"bench: crashed: {e}");
            return 3;
        }
        if (report.Failures.Count == 0) return 0;
        Console.Error.WriteLine($"bench: FAILED: {report.Failures.Count} check(s) of the benchmarks' own work failed:");
        foreach (var f in report.Failures) Console.Error.WriteLine("  " + f);
        return 1;
    }

    /// <summary>The windowed budgets (frame cost against plain Raylib-cs, start-up, memory), run after the headless ones.</summary>
    static partial void RunWindowed(Report report);
}

/// <summary>The benchmark's command line.</summary>
internal sealed class BenchOptions
{
    public const string Usage = "usage: AlienBox.Bench [--assets DIR] [--no-window]";

    /// <summary>The game's assets folder; null finds it above the working directory.</summary>
    public string? AssetsDir { get; private set; }
    /// <summary>Headless budgets only.</summary>
    public bool NoWindow { get; private set; }

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets":
                    if (i + 1 >= args.Length) throw new ArgumentException("--assets needs a folder");
                    o.AssetsDir = Path.GetFullPath(args[++i]);
                    break;
                case "--no-window": o.NoWindow = true; break;
                default: throw new ArgumentException($"unknown argument \"{args[i]}\"");
            }
        }
        return o;
    }
}

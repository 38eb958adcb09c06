namespace AlienBox.Engine.Hosting;

/// <summary>What the command line asks of a run. Every field has the meaning of its option.</summary>
public sealed class GameOptions
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    /// <summary>--headless: no window, no sound device, fixed 1/60 s frames.</summary>
    public bool Headless { get; set; }
    /// <summary>--scene NAME: the first scene of the build list runs one frame, then NAME loads.</summary>
    public string? Scene { get; set; }
    /// <summary>--script FILE: an automation script.</summary>
    public string? Script { get; set; }
    /// <summary>--playthrough FILE: a list of scripts played one after another (tests/scripts/playthrough.list).</summary>
    public string? Playthrough { get; set; }
    /// <summary>--random-play SEED: headless random play of the whole game with that seed.</summary>
    public int? RandomPlay { get; set; }
    /// <summary>--events N: how many gestures random play makes (default <see cref="DefaultRandomEvents"/>).</summary>
    public int? Events { get; set; }
    public const int DefaultRandomEvents = 20_000;
    /// <summary>--frames N: stop after N frames (counted from the start scene).</summary>
    public int? Frames { get; set; }
    /// <summary>--data-dir DIR: stored settings and the log file; null is the user's data directory.</summary>
    public string? DataDir { get; set; }
    /// <summary>--pictures-dir DIR: where photos of the game go; null is the user's pictures folder/AlienBox.</summary>
    public string? PicturesDir { get; set; }
    /// <summary>--log FILE: the game log as well.</summary>
    public string? LogFile { get; set; }
    /// <summary>--screenshot FILE: windowed, the last frame as PNG.</summary>
    public string? Screenshot { get; set; }
    /// <summary>--record-audio FILE: the mixed sound as a 16-bit WAV.</summary>
    public string? RecordAudio { get; set; }
    /// <summary>--seed N: the seed of every random choice; null when none was given (see <see cref="WithRunSeed"/>).</summary>
    public int? Seed { get; set; }
    /// <summary>True when the run took a fresh seed of its own; the host writes it to the log as "seed N".</summary>
    public bool FreshSeed { get; set; }
    /// <summary>--window WxH.</summary>
    public int WindowWidth { get; set; } = DefaultWindowWidth;
    public int WindowHeight { get; set; } = DefaultWindowHeight;
    public bool Fullscreen { get; set; }
    public bool Mute { get; set; }
    /// <summary>--no-pause: keep running when the window loses focus.</summary>
    public bool NoPause { get; set; }
    /// <summary>--install: put the game into the user's desktop menu (Linux), then exit.</summary>
    public bool Install { get; set; }
    /// <summary>--uninstall: take it out again, then exit.</summary>
    public bool Uninstall { get; set; }
    /// <summary>--verbose: the log on the console too.</summary>
    public bool Verbose { get; set; }
    /// <summary>--assets DIR: another assets folder; null finds the one next to the program or above the working directory.</summary>
    public string? AssetsDir { get; set; }
    /// <summary>--help: print the usage and stop.</summary>
    public bool Help { get; set; }

    public GameOptions Clone() => (GameOptions)MemberwiseClone();

    /// <summary>
    /// The options with the seed the run uses: --seed N when given; otherwise 0 for a headless or a
    /// scripted run, so that it replays, and a fresh seed for a player's windowed launch, so that the
    /// grown-ups' gate and every other random choice differ from one launch to the next.
    /// </summary>
    public GameOptions WithRunSeed(Func<int>? freshSeed = null)
    {
        var o = Clone();
        if (o.Seed != null) return o;
        if (o.Headless || o.Script != null)
        {
            o.Seed = 0;
            return o;
        }
        o.Seed = (freshSeed ?? NewSeed)();
        o.FreshSeed = true;
        return o;
    }

    /// <summary>
    /// A seed from the system's random source (through the shared generator it seeds); never 0, the seed of
    /// replayable runs. A seed needs no cryptography, and asking for it would load the system's crypto library.
    /// </summary>
    public static int NewSeed() => System.Random.Shared.Next(1, int.MaxValue);
}

/*
 * Turns the argument array into a GameOptions, or stops at the first problem with a
 * CommandLineError whose message is one line for the user. Parse walks the array once: it splits
 * off an inline value, refuses repeats, lets Flag, Value or Number deal with the value, and checks
 * combinations after the loop. Value moves the shared index past a word it consumes, so the loop
 * does not read that word as an option. Callers either let the exception travel to
 * ExitCodes.Report, which hands it to ReportError, or use TryParse and get the message back as a
 * string.
 */
using System.Globalization;

namespace AlienBox.Engine.Hosting;

/// <summary>The program's options: `alienbox [options]`. Unknown or malformed options are errors.</summary>
public static class CommandLine
{
    /// <summary>
    /// Printed under the reason for a bad command line, and also the head of Usage. A new option
    /// has to be added here, in the list below and in Parse's switch, since nothing ties the three
    /// together.
    /// </summary>
    public const string ShortUsage =
        "usage: alienbox [--headless] [--scene NAME] [--script FILE] [--frames N] [--data-dir DIR] [--pictures-dir DIR] [--log FILE] " +
        "[--screenshot FILE] [--record-audio FILE] [--seed N] [--window WxH] [--fullscreen] [--mute] [--no-pause] " +
        "[--verbose] [--assets DIR] [--playthrough FILE] [--random-play SEED [--events N]] [--install | --uninstall]";

    /// <summary>
    /// A verbatim string: its line breaks and indentation are printed as they stand, and a quote
    /// has to be doubled.
    /// </summary>
    public const string Usage = ShortUsage + @"

  --headless            no window, no sound device, fixed 1/60 s frames
  --scene NAME          start in scene NAME (the first scene runs one frame first)
  --script FILE         run an automation script: exit 0 at its end, 1 when a step fails
  --frames N            stop after N frames
  --data-dir DIR        where the stored settings and the log live
  --pictures-dir DIR    where photos of the game go (default: the user's pictures
                        folder/AlienBox)
  --log FILE            write the game log to FILE as well
  --screenshot FILE     windowed: save the last frame as PNG when the run ends
  --record-audio FILE   write the mixed sound as a 16-bit WAV file
  --seed N              seed of every random choice (default: 0 headless or with a
                        script, else a fresh one, written to the log as ""seed N"")
  --window WxH          window size (default 1280x720)
  --fullscreen          borderless fullscreen
  --mute                no sound
  --no-pause            keep running when the window loses focus
  --verbose             the log on the console too
  --assets DIR          another assets folder
  --playthrough FILE    play a list of scripts in order, each line a script and
                        maybe the scene it starts in (tests/scripts/playthrough.list)
  --random-play SEED    headless random play with that seed: the playthrough with
                        stray pokes, then bouts of random gestures in every scene,
                        each scene's scripted path checked after its bout; a failure
                        prints the seed and the event that replay it (exit 1)
  --events N            how many gestures random play makes (default 20000)
  --install             Linux: put AlienBox into the desktop's menu for this user
                        (its desktop entry and icon), then exit
  --uninstall           take it out of the menu again, then exit
  --help                this text";

    /// <summary>Parses the arguments; throws <see cref="CommandLineError"/> with a one-line reason.</summary>
    public static GameOptions Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new GameOptions();
        // Holds option names without their values, so "--seed=1 --seed 2" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Null means that no "=" was given; an empty string means "=" with nothing after it.
            // Flag and Value both depend on the difference.
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                int eq = arg.IndexOf('=');
                // "--seed=5" has its "=" at index 6 and becomes "--seed" with "5". Only the first
                // "=" splits, so a value may contain others. "--=5" has it at index 2, stays whole
                // and ends as an unknown option.
                if (eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            }
            else if (arg is "-h" or "-?") arg = "--help";
            else throw new CommandLineError($"unexpected argument \"{arg}\"");

            if (!seen.Add(arg)) throw new CommandLineError($"{arg} is given twice");

            switch (arg)
            {
                case "--headless": Flag(arg, inline); o.Headless = true; break;
                case "--fullscreen": Flag(arg, inline); o.Fullscreen = true; break;
                case "--mute": Flag(arg, inline); o.Mute = true; break;
                case "--no-pause": Flag(arg, inline); o.NoPause = true; break;
                case "--verbose": Flag(arg, inline); o.Verbose = true; break;
                // Help does not end the parsing: a later bad option still throws, and the caller
                // has to act on o.Help.
                case "--help": Flag(arg, inline); o.Help = true; break;
                case "--install": Flag(arg, inline); o.Install = true; break;
                case "--uninstall": Flag(arg, inline); o.Uninstall = true; break;
                case "--scene": o.Scene = Value(args, ref i, arg, inline, "a scene name"); break;
                case "--script": o.Script = Value(args, ref i, arg, inline, "a file"); break;
                case "--data-dir": o.DataDir = Value(args, ref i, arg, inline, "a directory"); break;
                case "--pictures-dir": o.PicturesDir = Value(args, ref i, arg, inline, "a directory"); break;
                case "--log": o.LogFile = Value(args, ref i, arg, inline, "a file"); break;
                case "--screenshot": o.Screenshot = Value(args, ref i, arg, inline, "a file"); break;
                case "--record-audio": o.RecordAudio = Value(args, ref i, arg, inline, "a file"); break;
                case "--assets": o.AssetsDir = Value(args, ref i, arg, inline, "a directory"); break;
                case "--playthrough": o.Playthrough = Value(args, ref i, arg, inline, "a file"); break;
                // A leading sign is allowed, so a seed may be negative.
                case "--random-play": o.RandomPlay = Number(args, ref i, arg, inline, NumberStyles.AllowLeadingSign, "a seed"); break;
                case "--events": o.Events = Number(args, ref i, arg, inline, NumberStyles.None, "a number of events"); break;
                case "--frames":
                {
                    var v = Value(args, ref i, arg, inline, "a number of frames");
                    // NumberStyles.None takes digits only: a sign, a space or a number beyond
                    // int's range fails. Zero passes, and GameHost.Status then reports the frame
                    // limit before any frame has run.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        throw new CommandLineError($"--frames needs a whole number of frames, not \"{v}\"");
                    o.Frames = n;
                    break;
                }
                case "--seed": o.Seed = Number(args, ref i, arg, inline, NumberStyles.AllowLeadingSign, "a number"); break;
                case "--window":
                {
                    var v = Value(args, ref i, arg, inline, "a size WxH");
                    if (!TryParseSize(v, out var w, out var h))
                        throw new CommandLineError($"--window needs a size like 1280x720, not \"{v}\"");
                    o.WindowWidth = w; o.WindowHeight = h;
                    break;
                }
                default: throw new CommandLineError($"unknown option {arg}");
            }
        }
        // Done after the loop, so that the order of the options on the command line does not
        // matter.
        CheckCombinations(o);
        return o;
    }

    /// <summary>
    /// Relies on null meaning "not given" for the options that take a value: a seed or frame count
    /// of 0 still counts as given.
    /// </summary>
    private static void CheckCombinations(GameOptions o)
    {
        if (o.Install && o.Uninstall) throw new CommandLineError("--install and --uninstall cannot be given together");
        if ((o.Install || o.Uninstall) && (o.Headless || o.Script != null || o.Scene != null || o.Playthrough != null || o.RandomPlay != null || o.Frames != null))
            throw new CommandLineError((o.Install ? "--install" : "--uninstall") + " is given alone (with --assets at most)");
        if (o.Script != null && o.Playthrough != null) throw new CommandLineError("--script and --playthrough cannot be given together");
        if (o.Events != null && o.RandomPlay == null) throw new CommandLineError("--events needs --random-play");
        if (o.RandomPlay == null) return;
        // random play chooses its own scenes, seed, input and length
        foreach (var (given, name) in new[] { (o.Script != null, "--script"), (o.Scene != null, "--scene"), (o.Frames != null, "--frames"), (o.Seed != null, "--seed"), (o.Screenshot != null, "--screenshot") })
            if (given) throw new CommandLineError($"--random-play cannot be given with {name}");
    }

    /// <summary>
    /// Gets the text from Value, which may advance i, then parses it independently of the user's
    /// culture. The styles argument decides whether a sign is accepted; overflow gives the same
    /// error as text that is no number.
    /// </summary>
    private static int Number(string[] args, ref int i, string name, string? inline, NumberStyles styles, string what)
    {
        var v = Value(args, ref i, name, inline, what);
        if (!int.TryParse(v, styles, CultureInfo.InvariantCulture, out var n))
            throw new CommandLineError($"{name} needs a whole number, not \"{v}\"");
        return n;
    }

    /// <summary>Parses without throwing: false with the reason in <paramref name="error"/>.</summary>
    public static bool TryParse(string[] args, out GameOptions options, out string error)
    {
        try
        {
            options = Parse(args);
            error = "";
            return true;
        }
        catch (CommandLineError e)
        {
            // Fresh defaults, so the caller never sees options filled halfway.
            options = new GameOptions();
            error = e.Message;
            return false;
        }
    }

    /// <summary>Writes a bad command line's reason and the short usage; returns the exit code 2.</summary>
    public static int ReportError(string message, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        error.WriteLine("alienbox: " + message);
        error.WriteLine(ShortUsage);
        return ExitCodes.BadInput;
    }

    private static void Flag(string name, string? inline)
    {
        // Refuses "--mute=" as well as "--mute=1", because an empty inline value is not null.
        if (inline != null) throw new CommandLineError($"{name} takes no value");
    }

    private static string Value(string[] args, ref int i, string name, string? inline, string what)
    {
        if (inline != null)
        {
            if (inline.Length == 0) throw new CommandLineError($"{name} needs {what}");
            return inline;
        }
        // A following word that starts with "--" is taken as the next option, not as the value;
        // "--log=--x" is the way to pass such a value. A single dash is let through, so "--seed
        // -5" works.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineError($"{name} needs {what}");
        // Advances the caller's index onto the value, and the loop's own i++ then steps past it.
        return args[++i];
    }

    private static bool TryParseSize(string v, out int w, out int h)
    {
        // Both out values need a value before the early return. On false they may hold a partial
        // result, so callers use them only on true.
        w = h = 0;
        int x = v.IndexOfAny(['x', 'X']);
        // Needs at least one character on each side: "x720", "1280x" and text without an x all
        // fail here.
        if (x <= 0 || x == v.Length - 1) return false;
        // "1280x720" splits at index 4 into 1280 and 720. In "1x2x3" the second part is "2x3",
        // which is no number, so it fails. Each side must be from 1 to 16384.
        return int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 1 and <= 16384 && h is >= 1 and <= 16384;
    }
}

using System.Globalization;
using System.Text;

namespace AlienBox.Engine.Hosting;

/// <summary>What a random play run did and found.</summary>
public sealed class RandomPlayResult
{
    public int Seed { get; init; }
    public int Events { get; internal set; }
    public int Frames { get; internal set; }
    public int Bouts { get; internal set; }
    /// <summary>Reloads after a bout whose scene has a scripted path that then passed.</summary>
    public int PathsPassed { get; internal set; }
    /// <summary>Finisher runs after a bout (each played on from where the bout left its scene), and those that reached the scene's end.</summary>
    public int FinisherRuns { get; internal set; }
    public int FinisherRunsPassed { get; internal set; }
    /// <summary>Lead-ins: the finisher playing part of a scene's way before a bout there.</summary>
    public int LeadIns { get; internal set; }
    public Dictionary<string, int> FinisherRunsByScene { get; } = new(StringComparer.Ordinal);
    public int PlaythroughPokes { get; internal set; }
    /// <summary>Times a scene's finisher put away what the playthrough's pokes had opened (a grown-ups' gate).</summary>
    public int PokesPutAway { get; internal set; }
    public bool PlaythroughReachedMenu { get; internal set; }
    public double SlowestFrameMs { get; internal set; }
    public string SlowestFrameScene { get; internal set; } = "";
    public Dictionary<string, int> EventsByScene { get; } = new(StringComparer.Ordinal);
    public Dictionary<Gesture, int> Gestures { get; } = new();
    public List<RandomPlayFailure> Failures { get; } = new();
    /// <summary>Fault lines seen, by their text (the first of each is also a failure).</summary>
    public Dictionary<string, int> FaultLines { get; } = new(StringComparer.Ordinal);
    /// <summary>Gestures not made because a child could not have seen the object they were aimed at: by scene, then by object.</summary>
    public Dictionary<string, Dictionary<string, int>> HiddenTargets { get; } = new(StringComparer.Ordinal);

    /// <summary>How many gestures of a scene were aimed at a hidden object.</summary>
    public int HiddenTargetsIn(string scene) => HiddenTargets.TryGetValue(scene, out var byObject) ? byObject.Values.Sum() : 0;

    public string Summary()
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.Append(ci, $"random play: seed {Seed}: {Events} events ({string.Join(", ", Gestures.OrderBy(g => g.Key).Select(g => $"{g.Value} {g.Key}"))}), {Frames} frames; ");
        sb.Append(ci, $"the poked playthrough ({PlaythroughPokes} pokes, {PokesPutAway} put away) {(PlaythroughReachedMenu ? "reached the menu" : "did NOT reach the menu")}; ");
        sb.Append(ci, $"{Bouts} bouts in {EventsByScene.Count} scenes ({string.Join(", ", EventsByScene.Select(s => $"{s.Key} {s.Value}"))}), {PathsPassed} paths passed after a reload; ");
        sb.Append(ci, $"finisher runs {FinisherRuns} ({string.Join(", ", FinisherRunsByScene.Select(s => $"{s.Key} {s.Value}"))}), {FinisherRunsPassed} reached their scene's end, after {LeadIns} lead-ins; ");
        sb.Append(string.Join("", EventsByScene.Keys.Select(HiddenLine)));
        sb.Append(ci, $"slowest frame {SlowestFrameMs:F1} ms ({SlowestFrameScene}); {Failures.Count} failures");
        return sb.ToString();
    }

    /// <summary>"scene hidden targets N (object n, ...); ", the objects most often hidden first.</summary>
    private string HiddenLine(string scene)
    {
        var ci = CultureInfo.InvariantCulture;
        int n = HiddenTargetsIn(scene);
        if (n == 0) return string.Create(ci, $"{scene} hidden targets 0; ");
        var byObject = HiddenTargets[scene].OrderByDescending(o => o.Value).ThenBy(o => o.Key, StringComparer.Ordinal).Select(o => string.Create(ci, $"{o.Key} {o.Value}"));
        return string.Create(ci, $"{scene} hidden targets {n} ({string.Join(", ", byObject)}); ");
    }
}

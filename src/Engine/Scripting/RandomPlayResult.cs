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
    public int PlaythroughPokes { get; internal set; }
    public bool PlaythroughReachedMenu { get; internal set; }
    public double SlowestFrameMs { get; internal set; }
    public string SlowestFrameScene { get; internal set; } = "";
    public Dictionary<string, int> EventsByScene { get; } = new(StringComparer.Ordinal);
    public Dictionary<Gesture, int> Gestures { get; } = new();
    public List<RandomPlayFailure> Failures { get; } = new();
    /// <summary>Fault lines seen, by their text (the first of each is also a failure).</summary>
    public Dictionary<string, int> FaultLines { get; } = new(StringComparer.Ordinal);

    public string Summary()
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.Append(ci, $"random play: seed {Seed}: {Events} events ({string.Join(", ", Gestures.OrderBy(g => g.Key).Select(g => $"{g.Value} {g.Key}"))}), {Frames} frames; ");
        sb.Append(ci, $"the poked playthrough ({PlaythroughPokes} pokes) {(PlaythroughReachedMenu ? "reached the menu" : "did NOT reach the menu")}; ");
        sb.Append(ci, $"{Bouts} bouts in {EventsByScene.Count} scenes ({string.Join(", ", EventsByScene.Select(s => $"{s.Key} {s.Value}"))}), {PathsPassed} paths passed after a reload; ");
        sb.Append(ci, $"slowest frame {SlowestFrameMs:F1} ms ({SlowestFrameScene}); {Failures.Count} failures");
        return sb.ToString();
    }
}

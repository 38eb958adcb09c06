/*
 * Holds a key-frame clip and reads it from YAML. Load and Parse both reduce their input to a root
 * mapping and pass it to one private parser, which gathers the clip's keys, checks the required
 * ones and then has ParseTrack turn each track node into an AnimationTrack. Bad content is
 * rejected with the file and line while the nodes are still at hand. The finished clip is played
 * by Animator, which binds its targets by track index and evaluates the tracks every frame.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A key-frame clip: tracks that move objects below an animator (their local position, euler angles,
/// scale, or the alpha of their coloured renderer). Loaded from assets/animations/NAME.yaml:
/// <code>
/// length: 2                  # seconds
/// loop: true                 # optional, default false (hold the last frame)
/// tracks:
///   - path: Arms/Left        # below the animator; "" or left out: the animator's own object
///     property: LocalAngles   # LocalPosition, LocalAngles, LocalScale or alpha
///     interpolation: smooth  # linear (default), smooth, ease or step
///     keys:                  # [time, x, y, z], or [time, value] for alpha; times increase
///       - [0, 0, 0, 0]
///       - [1, 0, 0, 30]
///       - [2, 0, 0, 0]
/// </code>
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float length { get; }
    public bool loop { get; }
    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    private readonly AnimationTrack[] _tracks;

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationTrack> tracks)
    {
        // Written as a negated comparison so that NaN is refused too. Animator divides by the
        // length and takes time modulo it, so zero must not get through.
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentException("a clip's length must be above 0", nameof(length));
        this.Name = name; this.length = length; this.loop = loop;
        // Copied so that later changes to the caller's list cannot shift the indices that
        // Animator's bound targets rely on.
        _tracks = new AnimationTrack[tracks.Count];
        for (int i = 0; i < _tracks.Length; i++) _tracks[i] = tracks[i];
    }

    /// <summary>
    /// Gives Animator the array itself for its per-frame loop; its entries must stay in place,
    /// since targets are bound once per clip.
    /// </summary>
    internal AnimationTrack[] TrackArray => _tracks;

    public override string ToString() => Name;

    /// <summary>Reads a clip file; a broken file fails with AssetError(file, line, reason).</summary>
    public static AnimationClip Load(string path) =>
        Parse(path, DataYaml.LoadRoot(path, "animation"), Path.GetFileNameWithoutExtension(path));

    /// <summary>The same from text (the file name is used in error messages and as the clip's name).</summary>
    public static AnimationClip Parse(string file, string text) =>
        Parse(file, DataYaml.ParseRoot(file, text, "animation"), Path.GetFileNameWithoutExtension(file));

    private const string ClipKeys = "name, length, loop, tracks";
    private const string TrackKeys = "path, property, interpolation, keys";

    /// <summary>
    /// The name passed in comes from the file name and is a fallback: a "name" key in the file
    /// replaces it.
    /// </summary>
    private static AnimationClip Parse(string file, YMap root, string name)
    {
        // Nullable, so that a missing key can be told from a given value after the loop.
        float? length = null;
        bool loop = false;
        YList? trackList = null;
        foreach (var (k, v) in root.Entries)
        {
            switch (k.Value)
            {
                case "name": name = DataYaml.Scalar(file, v, "'name'"); break;
                case "length": length = DataYaml.Number(file, v, "'length'", 0f, float.PositiveInfinity, lowIncluded: false); break;
                case "loop": loop = DataYaml.Bool(file, v, "'loop'"); break;
                case "tracks": trackList = DataYaml.Sequence(file, v, "'tracks'"); break;
                default: throw DataYaml.UnknownKey(file, k, "a clip", ClipKeys);
            }
        }
        if (length == null) throw DataYaml.MissingKey(file, root, "length", "a clip", "its length in seconds");
        if (trackList == null) throw DataYaml.MissingKey(file, root, "tracks", "a clip");
        var tracks = new List<AnimationTrack>(trackList.Items.Count);
        // Tracks are parsed after the loop because the check of key times needs the length, and
        // the file may list "tracks" before "length".
        foreach (var t in trackList.Items) tracks.Add(ParseTrack(file, t, length.Value));
        return new AnimationClip(name, length.Value, loop, tracks);
    }

    private static AnimationTrack ParseTrack(string file, YNode node, float length)
    {
        var map = DataYaml.Mapping(file, node, "a track");
        string path = "";
        AnimatedProperty? prop = null;
        var interp = KeyInterpolation.Linear;
        YList? keyList = null;
        foreach (var (k, v) in map.Entries)
        {
            switch (k.Value)
            {
                // Outer slashes are dropped, so "/Arms/Left/" becomes "Arms/Left" and "/" becomes
                // "", the animator's own object.
                case "path": path = DataYaml.Scalar(file, v, "'path'").Trim('/'); break;
                case "property":
                {
                    var s = DataYaml.Scalar(file, v, "'property'");
                    prop = s switch
                    {
                        "LocalPosition" => AnimatedProperty.LocalPosition,
                        "LocalAngles" => AnimatedProperty.LocalEulerAngles,
                        "LocalScale" => AnimatedProperty.LocalScale,
                        "alpha" => AnimatedProperty.Alpha,
                        _ => throw DataYaml.Unknown(file, v, "property", s, "LocalPosition, LocalAngles, LocalScale or alpha"),
                    };
                    break;
                }
                case "interpolation":
                {
                    var s = DataYaml.Scalar(file, v, "'interpolation'");
                    interp = s switch
                    {
                        "linear" => KeyInterpolation.Linear,
                        "smooth" => KeyInterpolation.Smooth,
                        "ease" => KeyInterpolation.Ease,
                        "step" => KeyInterpolation.Step,
                        _ => throw DataYaml.Unknown(file, v, "interpolation", s, "linear, smooth, ease or step"),
                    };
                    break;
                }
                case "keys": keyList = DataYaml.Items(file, v, "'keys'"); break;
                default: throw DataYaml.UnknownKey(file, k, "a track", TrackKeys);
            }
        }
        if (prop == null) throw DataYaml.MissingKey(file, map, "property", "a track");
        if (keyList == null) throw DataYaml.MissingKey(file, map, "keys", "a track");
        // Numbers per key, time included: two for alpha, four for a vector. It is worked out after
        // the loop because "property" may follow "keys" in the file.
        int want = prop == AnimatedProperty.Alpha ? 2 : 4;
        var keys = new AnimationKey[keyList.Items.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            var kn = keyList.Items[i];
            if (kn is not YList seq || seq.Items.Count != want)
                throw new AssetError(file, DataYaml.Line(kn), want == 2 ? "an alpha key is [time, value]" : "a key is [time, x, y, z]");
            float time = DataYaml.Number(file, seq.Items[0], "a key's time", 0f, float.PositiveInfinity, lowIncluded: true);
            // The small tolerance lets a rounded last key pass: with length 2, a key at 2.00005 is
            // accepted and one at 2.001 is refused.
            if (time > length + 1e-4f) throw new AssetError(file, DataYaml.Line(kn), $"a key at {time.ToString(System.Globalization.CultureInfo.InvariantCulture)} s lies past the clip's length");
            // Equal times are refused as well, so 0, 1, 1 fails at the third key.
            // AnimationTrack.Evaluate divides by the gap between neighbouring keys, which must
            // therefore not be zero.
            if (i > 0 && !(time > keys[i - 1].time)) throw new AssetError(file, DataYaml.Line(kn), "key times must increase");
            // Alpha travels in X with Y and Z at zero, so both kinds of track share one key type;
            // Animator reads X back and clamps it to 0..1.
            var value = want == 2
                ? new Vector3(DataYaml.Number(file, seq.Items[1], "an alpha key's value"), 0f, 0f)
                : new Vector3(DataYaml.Number(file, seq.Items[1], "a key's x"), DataYaml.Number(file, seq.Items[2], "a key's y"), DataYaml.Number(file, seq.Items[3], "a key's z"));
            keys[i] = new AnimationKey(time, value);
        }
        return new AnimationTrack(path, prop.Value, interp, keys);
    }
}

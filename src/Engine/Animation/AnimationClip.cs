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
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentException("a clip's length must be above 0", nameof(length));
        this.Name = name; this.length = length; this.loop = loop;
        _tracks = new AnimationTrack[tracks.Count];
        for (int i = 0; i < _tracks.Length; i++) _tracks[i] = tracks[i];
    }

    internal AnimationTrack[] TrackArray => _tracks;

    public override string ToString() => Name;

    /// <summary>Reads a clip file; a broken file fails with AssetError(file, line, reason).</summary>
    public static AnimationClip Load(string path) =>
        Parse(path, RenderYaml.LoadRoot(path, "animation"), Path.GetFileNameWithoutExtension(path));

    /// <summary>The same from text (the file name is used in error messages and as the clip's name).</summary>
    public static AnimationClip Parse(string file, string text) =>
        Parse(file, RenderYaml.ParseRoot(file, text, "animation"), Path.GetFileNameWithoutExtension(file));

    private static AnimationClip Parse(string file, YMap root, string name)
    {
        float? length = null;
        bool loop = false;
        YList? trackList = null;
        foreach (var (k, v) in root.Entries)
        {
            var key = RenderYaml.Key(file, k);
            switch (key)
            {
                case "name": name = RenderYaml.Scalar(file, v, key); break;
                case "length":
                    length = RenderYaml.Number(file, v, key);
                    if (length <= 0f) throw new AssetError(file, RenderYaml.Line(v), "'length' must be above 0 seconds");
                    break;
                case "loop": loop = RenderYaml.Bool(file, v, key); break;
                case "tracks": trackList = RenderYaml.Sequence(file, v, key); break;
                default: throw new AssetError(file, RenderYaml.Line(k), $"unknown key '{key}' (a clip has name, length, loop and tracks)");
            }
        }
        if (length == null) throw new AssetError(file, RenderYaml.Line(root), "a clip needs a 'length' in seconds");
        if (trackList == null) throw new AssetError(file, RenderYaml.Line(root), "a clip needs a 'tracks' list");
        var tracks = new List<AnimationTrack>(trackList.Items.Count);
        foreach (var t in trackList.Items) tracks.Add(ParseTrack(file, t, length.Value));
        return new AnimationClip(name, length.Value, loop, tracks);
    }

    private static AnimationTrack ParseTrack(string file, YNode node, float length)
    {
        if (node is not YMap map) throw new AssetError(file, RenderYaml.Line(node), "a track is a mapping with path, property and keys");
        string path = "";
        AnimatedProperty? prop = null;
        var interp = KeyInterpolation.Linear;
        YList? keyList = null;
        foreach (var (k, v) in map.Entries)
        {
            var key = RenderYaml.Key(file, k);
            switch (key)
            {
                case "path": path = RenderYaml.Scalar(file, v, key).Trim('/'); break;
                case "property":
                {
                    var s = RenderYaml.Scalar(file, v, key);
                    prop = s switch
                    {
                        "LocalPosition" => AnimatedProperty.LocalPosition,
                        "LocalAngles" => AnimatedProperty.LocalEulerAngles,
                        "LocalScale" => AnimatedProperty.LocalScale,
                        "alpha" => AnimatedProperty.Alpha,
                        _ => throw new AssetError(file, RenderYaml.Line(v), $"unknown property '{s}' (LocalPosition, LocalAngles, LocalScale or alpha)"),
                    };
                    break;
                }
                case "interpolation":
                {
                    var s = RenderYaml.Scalar(file, v, key);
                    interp = s switch
                    {
                        "linear" => KeyInterpolation.Linear,
                        "smooth" => KeyInterpolation.Smooth,
                        "ease" => KeyInterpolation.Ease,
                        "step" => KeyInterpolation.Step,
                        _ => throw new AssetError(file, RenderYaml.Line(v), $"unknown interpolation '{s}' (linear, smooth, ease or step)"),
                    };
                    break;
                }
                case "keys": keyList = RenderYaml.Sequence(file, v, key); break;
                default: throw new AssetError(file, RenderYaml.Line(k), $"unknown key '{key}' in a track (path, property, interpolation, keys)");
            }
        }
        if (prop == null) throw new AssetError(file, RenderYaml.Line(map), "a track needs a 'property'");
        if (keyList == null || keyList.Items.Count == 0) throw new AssetError(file, RenderYaml.Line(keyList ?? (YNode)map), "a track needs at least one key");
        int want = prop == AnimatedProperty.Alpha ? 2 : 4;
        var keys = new AnimationKey[keyList.Items.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            var kn = keyList.Items[i];
            if (kn is not YList seq || seq.Items.Count != want)
                throw new AssetError(file, RenderYaml.Line(kn), want == 2 ? "an alpha key is [time, value]" : "a key is [time, x, y, z]");
            float time = RenderYaml.Number(file, seq.Items[0], "time");
            if (time < 0f) throw new AssetError(file, RenderYaml.Line(kn), "a key's time cannot be negative");
            if (time > length + 1e-4f) throw new AssetError(file, RenderYaml.Line(kn), $"a key at {time.ToString(System.Globalization.CultureInfo.InvariantCulture)} s lies past the clip's length");
            if (i > 0 && !(time > keys[i - 1].time)) throw new AssetError(file, RenderYaml.Line(kn), "key times must increase");
            var value = want == 2
                ? new Vector3(RenderYaml.Number(file, seq.Items[1], "value"), 0f, 0f)
                : new Vector3(RenderYaml.Number(file, seq.Items[1], "x"), RenderYaml.Number(file, seq.Items[2], "y"), RenderYaml.Number(file, seq.Items[3], "z"));
            keys[i] = new AnimationKey(time, value);
        }
        return new AnimationTrack(path, prop.Value, interp, keys);
    }
}

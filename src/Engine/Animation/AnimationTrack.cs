using System.Numerics;

namespace AlienBox.Engine;

/// <summary>The keys of one property of one object below the animator (path "" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public string path { get; }
    public AnimatedProperty property { get; }
    public KeyInterpolation interpolation { get; }
    public AnimationKey[] keys { get; }

    public AnimationTrack(string path, AnimatedProperty property, KeyInterpolation interpolation, AnimationKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
            if (!(keys[i].time > keys[i - 1].time)) throw new ArgumentException("key times must increase", nameof(keys));
        this.path = path; this.property = property; this.interpolation = interpolation; this.keys = keys;
    }

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public Vector3 Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time || k.Length == 1) return k[0].value;
        int last = k.Length - 1;
        if (t >= k[last].time) return k[last].value;
        // binary search for the segment [i, i + 1] holding t
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float u = (t - a.time) / (b.time - a.time);
        switch (interpolation)
        {
            case KeyInterpolation.Step: return a.value;
            case KeyInterpolation.Ease: return Vector3.Lerp(a.value, b.value, u * u * (3f - 2f * u));
            case KeyInterpolation.Smooth:
            {
                // Catmull-Rom through the keys, its tangents scaled for unevenly spaced keys
                var m0 = lo > 0 ? (b.value - k[lo - 1].value) / (b.time - k[lo - 1].time) : (b.value - a.value) / (b.time - a.time);
                var m1 = hi < last ? (k[hi + 1].value - a.value) / (k[hi + 1].time - a.time) : (b.value - a.value) / (b.time - a.time);
                if (lo == 0) m0 = Vector3.Zero;
                if (hi == last) m1 = Vector3.Zero;
                float dt = b.time - a.time;
                float u2 = u * u, u3 = u2 * u;
                float h00 = 2f * u3 - 3f * u2 + 1f, h10 = u3 - 2f * u2 + u, h01 = -2f * u3 + 3f * u2, h11 = u3 - u2;
                return h00 * a.value + h10 * dt * m0 + h01 * b.value + h11 * dt * m1;
            }
            default: return Vector3.Lerp(a.value, b.value, u);
        }
    }
}

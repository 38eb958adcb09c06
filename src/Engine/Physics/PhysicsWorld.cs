using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// Ray casts against the world's colliders, and trigger contacts. Casts pass through disabled
/// colliders, colliders of inactive objects and triggers. Contacts are recomputed once a frame:
/// oriented-box overlaps between a trigger and another live collider, counted only when one of the two
/// objects carries a <see cref="KinematicBody"/>; each pair reports one entry and one exit to every
/// behaviour on both objects. A collider that is disabled, deactivated or destroyed while inside ends
/// its pair without an exit. A steady frame allocates nothing (the pair sets are pooled).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new(64);
    private int _nextId = 1;

    // trigger contacts: this frame's and last frame's pairs, and the events to deliver
    private readonly List<Collider> _live = new(64);
    private WorldBoxData[] _boxes = new WorldBoxData[64];
    private List<Pair> _pairs = new(16), _previous = new(16);
    private HashSet<long> _pairKeys = new(), _previousKeys = new();
    private readonly List<Contact> _events = new(16);

    private readonly struct Pair
    {
        public readonly Collider A, B;
        public readonly long Key;
        public Pair(Collider a, Collider b, long key) { A = a; B = b; Key = key; }
    }

    private readonly struct Contact
    {
        public readonly Collider Self, Other;
        public readonly bool Enter;
        public Contact(Collider self, Collider other, bool enter) { Self = self; Other = other; Enter = enter; }
    }

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Every collider of the world, in the order they were added. Do not keep or change the list.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The pairs in contact after the last trigger pass.</summary>
    public int ContactCount => _previous.Count;

    internal void Add(Collider c)
    {
        c.Id = _nextId++;
        _colliders.Add(c);
    }

    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>The nearest hit along the ray within maxDistance, on the layers of the mask.</summary>
    public bool CastRay(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRayCastLayers)
    {
        hit = default;
        if (!Collider.IsFinite(ray.direction) || !Collider.IsFinite(ray.origin)) return false;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Castable(c, layerMask)) continue;
            if (c.CastLocal(ray, best, out var h) && (!found || h.distance < hit.distance))
            {
                hit = h;
                best = h.distance;
                found = true;
            }
        }
        return found;
    }

    public bool CastRay(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRayCastLayers) =>
        CastRay(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first, added to <paramref name="into"/> (cleared first). Returns the count.</summary>
    public int CastRayAll(Ray ray, List<RayHit> into, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRayCastLayers)
    {
        into.Clear();
        if (!Collider.IsFinite(ray.direction) || !Collider.IsFinite(ray.origin)) return 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Castable(c, layerMask) || !c.CastLocal(ray, maxDistance, out var h)) continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].distance > h.distance) at--;
            into.Insert(at, h);
        }
        return into.Count;
    }

    private static bool Castable(Collider c, int layerMask) =>
        !c.isTrigger && c.IsLive && c.HasShape && (layerMask & (1 << c.Object.Layer)) != 0;

    /// <summary>Recomputes the trigger contacts and delivers entries and exits (once a frame).</summary>
    internal void UpdateTriggers()
    {
        _live.Clear();
        bool anyTrigger = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive || !c.HasShape) continue;
            _live.Add(c);
            anyTrigger |= c.isTrigger;
        }

        _pairs.Clear();
        _pairKeys.Clear();
        if (anyTrigger) FindPairs();

        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (_pairKeys.Contains(p.Key)) continue;
            // a collider that left the game (disabled, deactivated, destroyed) ends its pair silently
            if (!p.A.IsLive || !p.B.IsLive) continue;
            _events.Add(new Contact(p.A, p.B, false));
            _events.Add(new Contact(p.B, p.A, false));
        }

        (_previous, _pairs) = (_pairs, _previous);
        (_previousKeys, _pairKeys) = (_pairKeys, _previousKeys);

        if (_events.Count == 0) return;
        for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        _events.Clear();
    }

    private void FindPairs()
    {
        int n = _live.Count;
        if (_boxes.Length < n) _boxes = new WorldBoxData[Math.Max(n, _boxes.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            ref var b = ref _boxes[i];
            var c = _live[i];
            c.WorldBox(out b.Center, out b.U0, out b.U1, out b.U2);
            b.Reach = Vector3.Abs(b.U0) + Vector3.Abs(b.U1) + Vector3.Abs(b.U2);
            b.BodyKnown = false;
        }
        for (int i = 0; i < n; i++)
        {
            var a = _live[i];
            if (!a.isTrigger) continue;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                var b = _live[j];
                if (b.isTrigger && j < i) continue; // a pair of triggers is met once, from the first
                ref var ba = ref _boxes[i];
                ref var bb = ref _boxes[j];
                var gap = Vector3.Abs(bb.Center - ba.Center) - ba.Reach - bb.Reach;
                if (gap.X > 0f || gap.Y > 0f || gap.Z > 0f) continue; // world boxes apart
                if (ReferenceEquals(a.Object, b.Object)) continue;
                if (!HasBody(ref ba, a) && !HasBody(ref bb, b)) continue;
                if (!Overlap(ba.Center, ba.U0, ba.U1, ba.U2, bb.Center, bb.U0, bb.U1, bb.U2)) continue;
                long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                if (!_pairKeys.Add(key)) continue;
                _pairs.Add(new Pair(a, b, key));
                if (!_previousKeys.Contains(key))
                {
                    _events.Add(new Contact(a, b, true));
                    _events.Add(new Contact(b, a, true));
                }
            }
        }
    }

    private static bool HasBody(ref WorldBoxData box, Collider c)
    {
        if (!box.BodyKnown)
        {
            box.Body = c.Object.GetOrNull<KinematicBody>() != null;
            box.BodyKnown = true;
        }
        return box.Body;
    }

    private struct WorldBoxData
    {
        public Vector3 Center, U0, U1, U2, Reach;
        public bool Body, BodyKnown;
    }

    private void Deliver(in Contact e)
    {
        var g = e.Self.Object;
        if (g == null || g.Destroyed) return;
        var comps = g.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is Behaviour b && !b.Destroyed) _world.Behaviours.CallTrigger(b, e.Other, e.Enter);
        }
    }

    /// <summary>Whether two colliders' world boxes overlap (touching counts).</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        a.WorldBox(out var ca, out var a0, out var a1, out var a2);
        b.WorldBox(out var cb, out var b0, out var b1, out var b2);
        return Overlap(ca, a0, a1, a2, cb, b0, b1, b2);
    }

    /// <summary>Separating-axis test of two boxes given by centre and half-edge vectors (parallelepipeds under shear).</summary>
    private static bool Overlap(Vector3 ca, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 cb, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        var d = cb - ca;
        // face normals of each box
        if (Separated(Vector3.Cross(a1, a2), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a2, a0), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a0, a1), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(b1, b2), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(b2, b0), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(b0, b1), d, a0, a1, a2, b0, b1, b2)) return false;
        // edge against edge
        if (Separated(Vector3.Cross(a0, b0), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a0, b1), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a0, b2), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a1, b0), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a1, b1), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a1, b2), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a2, b0), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a2, b1), d, a0, a1, a2, b0, b1, b2)) return false;
        if (Separated(Vector3.Cross(a2, b2), d, a0, a1, a2, b0, b1, b2)) return false;
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 b0, Vector3 b1, Vector3 b2)
    {
        // parallel edges (or a flat box) give no axis: skip it
        float scale = a0.LengthSquared() + a1.LengthSquared() + a2.LengthSquared() + b0.LengthSquared() + b1.LengthSquared() + b2.LengthSquared();
        if (axis.LengthSquared() <= 1e-12f * scale * scale) return false;
        float ra = MathF.Abs(Vector3.Dot(a0, axis)) + MathF.Abs(Vector3.Dot(a1, axis)) + MathF.Abs(Vector3.Dot(a2, axis));
        float rb = MathF.Abs(Vector3.Dot(b0, axis)) + MathF.Abs(Vector3.Dot(b1, axis)) + MathF.Abs(Vector3.Dot(b2, axis));
        float dist = MathF.Abs(Vector3.Dot(d, axis));
        return dist > (ra + rb) * (1f + 1e-6f);
    }
}

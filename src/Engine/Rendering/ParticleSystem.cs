using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// Particles simulated by the engine on game time with the world's seeded random source (the same
/// seed gives the same particles); held while game time stands still. The desktop draws them as
/// camera-facing quads. Emission: <see cref="emissionRate"/> a second plus <see cref="bursts"/>, over
/// cycles of <see cref="duration"/> seconds, repeated when <see cref="loop"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool playOnAwake = true;
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    /// <summary>Random spread of speed and size: each is drawn from value * (1 - spread .. 1 + spread).</summary>
    public float randomness;
    public Color startColor = Color.white;
    /// <summary>When not empty, each particle takes one of these at random (confetti) instead of <see cref="startColor"/>.</summary>
    public Color[] startColors = Array.Empty<Color>();
    /// <summary>Particles a second while a cycle runs.</summary>
    [Within(0, ParticleCeiling)] public float emissionRate = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Cone: half the opening angle in degrees (the cone opens along the object's up).</summary>
    public float angle = 25f;
    /// <summary>Cone: radius of the base disc; sphere: radius.</summary>
    public float radius = 1f;
    /// <summary>Box: its size (particles start inside and fly along the object's up).</summary>
    public Vector3 boxSize = Vector3.One;
    /// <summary>Downward pull in multiples of 9.81 units/s² (0: none, 1: earth's).</summary>
    public float gravity;
    /// <summary>Fraction of speed lost each second (air drag), 0..1.</summary>
    public float drag;
    /// <summary>Size at the end of a life as a fraction of the start size.</summary>
    public float endSize = 1f;
    /// <summary>Fade the alpha out over the last third of each life.</summary>
    public bool fadeOut = true;
    /// <summary>Largest spin in degrees a second (each particle takes a random spin up to it, either way).</summary>
    public float spin;
    /// <summary>The most particles a system may hold at once, and emit a second or in one burst (the game's own use 120 at most).</summary>
    public const int ParticleCeiling = 10_000;
    [Within(0, ParticleCeiling)] public int maxParticles = 1000;
    /// <summary>Particles fly in the world (true) or move with their object (false).</summary>
    public bool worldSpace = true;
    /// <summary>Count real time instead of game time (keeps running during a pause).</summary>
    public bool useUnscaledTime;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private long _time; // ticks into the cycle
    private double _emitCarry;
    private ulong _burstsFired;
    private bool _awakePending = true; // shown or enabled since the last frame: play on awake, unless code played or stopped it

    /// <summary>Emitting or still showing particles after the cycle ended; false after <see cref="Stop()"/>.</summary>
    public bool isPlaying => _playing && (_emitting || _count > 0);
    /// <summary>Making new particles now.</summary>
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !isPlaying && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => (float)((double)_time / Clock.TicksPerSecond);

    /// <summary>The live particles (for the renderer; valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Copies the live particles into a buffer; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        new ReadOnlySpan<Particle>(_particles, 0, n).CopyTo(into);
        return n;
    }

    /// <summary>Starts a new cycle from its beginning (bursts fire again); live particles stay.</summary>
    public void Play()
    {
        _awakePending = false;
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitCarry = 0;
        _burstsFired = 0;
    }

    /// <summary>Stops making particles; the live ones live out their lives.</summary>
    public void Stop() => Stop(false);

    /// <summary>Stops making particles, and with <paramref name="clear"/> removes the live ones too.</summary>
    public void Stop(bool clear)
    {
        _awakePending = false;
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => _count = 0;

    /// <summary>Makes <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        var w = OwnerWorld ?? World.CurrentOrNull;
        if (w == null || Object == null) return;
        EmitNow(w.Random, count);
    }

    internal override void OnAttached() => world.Render.Particles.Add(this);
    internal override void OnDetached() => world.Render.Particles.Remove(this);
    internal override void OnEnabledChanged() { if (Enabled) _awakePending = true; }
    internal override void OnActiveInHierarchyChanged(bool active) { if (active) _awakePending = true; }

    /// <summary>
    /// One frame: play on awake if the system was added, shown or enabled since the last frame (and code
    /// has not played or stopped it since), then age and move the particles and emit. Inactive systems are held.
    /// </summary>
    internal void Simulate(World w)
    {
        if (!IsActiveAndEnabled) return;
        if (_awakePending)
        {
            _awakePending = false;
            if (playOnAwake) Play();
        }
        long ticks = useUnscaledTime ? w.Clock.RealDeltaTicks : w.Clock.DeltaTicks;
        if (ticks <= 0) return;
        float dt = (float)((double)ticks / Clock.TicksPerSecond);
        Integrate(dt);
        if (_playing && _emitting) AdvanceEmission(w.Random, ticks);
    }

    private void Integrate(float dt)
    {
        var pull = new Vector3(0f, -9.81f * gravity * dt, 0f);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var down = worldSpace || Object == null ? pull : InverseDirection(pull);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // swap the last live particle in
                _count--;
                if (i < _count) _particles[i] = _particles[_count];
                continue;
            }
            p.Velocity = (p.Velocity + down) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float f = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (endSize - 1f) * f);
            if (fadeOut) p.Color.a = p.StartAlpha * MathF.Min(1f, (1f - f) * 3f);
            i++;
        }
    }

    private Vector3 InverseDirection(Vector3 d)
    {
        var q = Quaternion.Inverse(Transform.Rotation);
        return Vector3.Transform(d, q);
    }

    private void AdvanceEmission(GameRandom rng, long ticks)
    {
        // cycle time is kept in whole clock ticks, so that bursts fire on the frame their time is reached
        long cycle = Math.Max(1, Clock.ToTicks(duration));
        long remaining = ticks;
        // a long frame can cross several cycles: fire each cycle's bursts once
        for (int guard = 0; guard < 64 && remaining > 0; guard++)
        {
            long step = Math.Min(remaining, cycle - _time);
            long end = _time + step;
            _emitCarry += emissionRate * ((double)step / Clock.TicksPerSecond);
            if (_emitCarry >= 1 - 1e-9)
            {
                int n = (int)Math.Min(_emitCarry + 1e-9, int.MaxValue);
                _emitCarry -= n;
                EmitNow(rng, n);
            }
            FireBursts(rng, end);
            _time = end;
            remaining -= step;
            if (_time >= cycle)
            {
                if (!loop) { _emitting = false; return; }
                _time = 0;
                _burstsFired = 0;
            }
        }
    }

    private void FireBursts(GameRandom rng, long upTo)
    {
        var b = bursts;
        if (b == null) return;
        for (int i = 0; i < b.Length && i < 64; i++)
        {
            ulong bit = 1UL << i;
            if ((_burstsFired & bit) != 0 || Clock.ToTicks(b[i].time) > upTo) continue;
            _burstsFired |= bit;
            EmitNow(rng, b[i].count);
        }
    }

    private void EmitNow(GameRandom rng, int n)
    {
        if (n <= 0) return;
        int cap = Math.Max(0, maxParticles);
        if (_particles.Length < cap) Array.Resize(ref _particles, Math.Min(cap, Math.Max(16, Math.Max(_count + n, _particles.Length * 2))));
        var toWorld = worldSpace && Object != null;
        Matrix4x4 m = toWorld ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Quaternion rot = toWorld ? Transform.Rotation : Quaternion.Identity;
        var colors = startColors;
        for (int k = 0; k < n && _count < cap && _count < _particles.Length; k++)
        {
            ShapePoint(rng, out var pos, out var dir);
            float speed = startSpeed * Spread(rng);
            float size = startSize * Spread(rng);
            ref var p = ref _particles[_count++];
            p.Position = toWorld ? Vector3.Transform(pos, m) : pos;
            p.Velocity = (toWorld ? Vector3.Transform(dir, rot) : dir) * speed;
            p.StartSize = size;
            p.Size = size;
            p.Color = colors != null && colors.Length > 0 ? colors[rng.Between(0, colors.Length)] : startColor;
            p.StartAlpha = p.Color.a;
            p.Rotation = rng.Between(0f, 360f);
            p.AngularVelocity = spin != 0f ? rng.Between(-spin, spin) : 0f;
            p.Age = 0f;
            p.Lifetime = startLifetime > 0.0001f ? startLifetime : 0.0001f;
        }
    }

    private float Spread(GameRandom rng) => randomness > 0f ? 1f + rng.Between(-randomness, randomness) : 1f;

    private void ShapePoint(GameRandom rng, out Vector3 pos, out Vector3 dir)
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                dir = RandomUnit(rng);
                pos = dir * (radius * MathF.Cbrt(rng.Value));
                break;
            }
            case ParticleShape.Box:
            {
                pos = new Vector3(rng.Between(-0.5f, 0.5f) * boxSize.X, rng.Between(-0.5f, 0.5f) * boxSize.Y, rng.Between(-0.5f, 0.5f) * boxSize.Z);
                dir = Vector3.UnitY;
                break;
            }
            default:
            {
                float az = rng.Between(0f, MathF.Tau);
                float r = radius * MathF.Sqrt(rng.Value);
                pos = new Vector3(MathF.Cos(az) * r, 0f, MathF.Sin(az) * r);
                float tilt = Math.Clamp(angle, 0f, 90f) * MathUtil.Deg2Rad * rng.Value;
                float dirAz = rng.Between(0f, MathF.Tau);
                float s = MathF.Sin(tilt);
                dir = new Vector3(MathF.Cos(dirAz) * s, MathF.Cos(tilt), MathF.Sin(dirAz) * s);
                break;
            }
        }
    }

    private static Vector3 RandomUnit(GameRandom rng)
    {
        float z = rng.Between(-1f, 1f);
        float a = rng.Between(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

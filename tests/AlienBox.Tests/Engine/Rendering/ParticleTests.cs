using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Engine.Rendering;

public class ParticleTests
{
    private static ParticleSystem Confetti(int burst = 20, float lifetime = 0.5f, float rate = 0f)
    {
        var g = new SceneObject("party");
        g.Transform.Position = new Vector3(1, 2, 3);
        var ps = g.Add<ParticleSystem>();
        ps.loop = false;
        ps.duration = 1f;
        ps.emissionRate = rate;
        ps.bursts = burst > 0 ? new[] { new ParticleBurst(0f, burst) } : Array.Empty<ParticleBurst>();
        ps.startLifetime = lifetime;
        ps.startSpeed = 4f;
        ps.startColors = new[] { Color.red, Color.white };
        return ps;
    }

    private static Particle[] Read(ParticleSystem ps)
    {
        var buf = new Particle[ps.particleCount];
        Assert.Equal(buf.Length, ps.GetParticles(buf));
        return buf;
    }

    [Fact]
    public void A_burst_appears_at_the_emitter_and_its_particles_die_at_their_lifetime()
    {
        using var t = new TestWorld();
        var ps = Confetti(burst: 20, lifetime: 0.5f);
        t.Step();
        Assert.True(ps.isPlaying);
        Assert.Equal(20, ps.particleCount);
        foreach (var p in Read(ps))
        {
            Assert.True(Vector3.Distance(p.Position, new Vector3(1, 2, 3)) <= 1.001f); // inside the cone's base disc
            Assert.True(p.Velocity.Y > 0f); // the cone opens upward
            Assert.True(p.Color == Color.red || p.Color == Color.white);
        }
        t.Step(28);
        Assert.Equal(20, ps.particleCount);
        Assert.True(Read(ps)[0].Position.Y > 2.5f); // they flew
        t.Step(3);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying); // the 1 s cycle still runs
        t.Step(30);
        Assert.False(ps.isPlaying); // the cycle is over and nothing is left
    }

    [Fact]
    public void Emission_follows_the_rate_and_stop_ends_it_while_the_live_particles_live_out()
    {
        using var t = new TestWorld();
        var ps = Confetti(burst: 0, lifetime: 1f, rate: 60f);
        ps.loop = true;
        t.Step(30);
        Assert.InRange(ps.particleCount, 29, 31);
        ps.Stop();
        Assert.False(ps.isPlaying);
        int n = ps.particleCount;
        t.Step(45);
        Assert.True(ps.particleCount < n);
        t.Step(40);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        t.Step(10);
        Assert.InRange(ps.particleCount, 9, 11);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_hold_while_game_time_stands_still()
    {
        using var t = new TestWorld();
        var ps = Confetti(burst: 10, lifetime: 1f, rate: 30f);
        t.Step(5);
        var before = Read(ps);
        t.World.Clock.Speed = 0f;
        t.Step(120);
        var after = Read(ps);
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].Position, after[i].Position);
            Assert.Equal(before[i].Age, after[i].Age);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_others()
    {
        static Particle[] Run(int seed)
        {
            using var t = new TestWorld(seed);
            var ps = Confetti(burst: 15, lifetime: 2f, rate: 20f);
            ps.shape = ParticleShape.Sphere;
            ps.gravity = 1f;
            ps.spin = 90f;
            t.Step(20);
            return Read(ps);
        }
        var a = Run(7);
        var b = Run(7);
        var c = Run(8);
        Assert.Equal(a.Length, b.Length);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].Position, b[i].Position);
            Assert.Equal(a[i].Color, b[i].Color);
            Assert.Equal(a[i].Rotation, b[i].Rotation);
        }
        Assert.NotEqual(a[0].Position, c[0].Position);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_once_a_cycle()
    {
        using var t = new TestWorld();
        var ps = Confetti(burst: 5, lifetime: 0.2f);
        ps.loop = true;
        ps.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) };
        t.Step();
        Assert.Equal(5, ps.particleCount);
        t.Step(30); // 0.5 s: the first five are gone, the second burst came
        Assert.Equal(3, ps.particleCount);
        t.Step(30); // a new cycle
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Play_on_awake_plays_when_shown_and_an_inactive_system_is_held()
    {
        using var t = new TestWorld();
        var ps = Confetti(burst: 4, lifetime: 5f);
        ps.Object.Hide();
        t.Step(10);
        Assert.Equal(0, ps.particleCount);
        ps.Object.Show();
        t.Step();
        Assert.Equal(4, ps.particleCount);
        var before = Read(ps);
        ps.Object.Hide();
        t.Step(10);
        Assert.Equal(before[0].Position, Read(ps)[0].Position);

        var quiet = Confetti(burst: 4);
        quiet.playOnAwake = false;
        t.Step(5);
        Assert.Equal(0, quiet.particleCount);
        Assert.False(quiet.isPlaying);
        quiet.Play();
        t.Step();
        Assert.Equal(4, quiet.particleCount);

        // a scene that stops a playing-on-awake system before its first frame keeps it stopped
        var wave = Confetti(burst: 4);
        wave.Stop();
        t.Step(3);
        Assert.Equal(0, wave.particleCount);
    }

    [Fact]
    public void The_pool_never_holds_more_than_max_particles_and_gravity_pulls_down()
    {
        using var t = new TestWorld();
        var ps = Confetti(burst: 500, lifetime: 3f);
        ps.maxParticles = 50;
        ps.gravity = 1f;
        t.Step();
        Assert.Equal(50, ps.particleCount);
        var v0 = Read(ps)[0].Velocity.Y;
        t.Step(60);
        Assert.Equal(v0 - 9.81f, Read(ps)[0].Velocity.Y, 2);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        Assert.Equal(0, Steady.Least(() =>
        {
            using var t = new TestWorld();
            var ps = Confetti(burst: 0, lifetime: 1f, rate: 120f);
            ps.loop = true;
            t.Step(120); // the pool has grown to its steady size
            return Steady.Allocated(() => { for (int i = 0; i < 60; i++) t.World.Animation.Advance(); });
        }));
    }
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Bench;

/// <summary>What the busy scene's behaviours counted, so that the benchmark can tell it measured real work.</summary>
public sealed class SceneCounters
{
    public long Updates { get; set; }
    public long TriggerEnters { get; set; }
    public long TriggerExits { get; set; }
    /// <summary>Resumes of each timed routine, by routine number.</summary>
    public long[] RoutineResumes { get; } = new long[BusyScene.Routines];
}

/// <summary>
/// The busiest scene the engine is asked to run, built in code with the game's own API:
/// 500 objects in a hierarchy (most drawing a primitive), 200 looping tweens, 50 timed routines,
/// 100 box colliders of which 5 are kinematic triggers sweeping through rows of blocks, and 20
/// behaviours with an Update.
/// </summary>
public static class BusyScene
{
    public const int Objects = 500;
    public const int Tweens = 200;
    public const int Routines = 50;
    public const int Colliders = 100;
    public const int Triggers = 5;
    public const int Updaters = 20;

    public const int Lanes = Triggers;              // one sweeping trigger per lane
    public const int BlocksPerLane = (Colliders - Triggers) / Lanes; // 19
    private const int Decorations = Objects - 1 - Lanes - Lanes * BlocksPerLane - Triggers; // 394
    private const int TickerCount = 10;
    private const int RoutinesPerTicker = Routines / TickerCount;

    private static readonly Shape[] Shapes =
        { Shape.Cube, Shape.Sphere, Shape.Cylinder, Shape.Cone, Shape.Capsule, Shape.Torus };

    private static readonly float[] Durations = { 0.7f, 1.1f, 1.3f, 1.7f, 2.3f };

    /// <summary>What a built scene holds for the checks: the tweened transforms and the blocks rays aim at.</summary>
    public sealed class Parts
    {
        public List<Transform> Tweened { get; } = new();
        public List<Transform> Blocks { get; } = new();
        public Camera Camera { get; set; } = null!;
    }

    /// <summary>A one-scene build list holding the busy scene; load it with <c>Scenes.LoadNow(0)</c>.</summary>
    public static SceneEntry Entry(SceneCounters counters, Parts parts) =>
        new("Busy", (world, _) => Build(world, counters, parts));

    /// <summary>Builds the scene into the world's active scene (the world must be current).</summary>
    public static void Build(World world, SceneCounters counters, Parts parts)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(counters);
        ArgumentNullException.ThrowIfNull(parts);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 4, -14);
        parts.Camera = cam.Add<Camera>();

        // lanes of blocks, each swept through by a kinematic trigger
        for (int lane = 0; lane < Lanes; lane++)
        {
            var row = new SceneObject("Lane " + lane);
            row.Transform.Position = new Vector3(0, lane * 2f, 0);
            for (int b = 0; b < BlocksPerLane; b++)
            {
                var block = new SceneObject($"Block {lane}.{b}");
                block.Transform.SetParent(row.Transform, false);
                block.Transform.LocalPosition = new Vector3(b - (BlocksPerLane - 1) / 2f, 0, 0);
                block.Transform.LocalScale = new Vector3(0.6f);
                block.Add<MeshRenderer>().mesh = Primitives.Get(Shape.Cube);
                block.Add<BoxCollider>();
                parts.Blocks.Add(block.Transform);
            }
            var probe = new SceneObject("Probe " + lane);
            probe.Transform.SetParent(row.Transform, false);
            probe.Transform.LocalPosition = new Vector3(-11, 0, 0);
            probe.Transform.LocalScale = new Vector3(0.3f);
            probe.Add<MeshRenderer>().mesh = Primitives.Get(Shape.Sphere);
            probe.Add<BoxCollider>().isTrigger = true;
            probe.Add<KinematicBody>().isKinematic = true;
            probe.Add<TriggerCounter>().Counters = counters;
            probe.Transform.MoveLocal(new Vector3(11, 0, 0), 1.9f + 0.2f * lane).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            parts.Tweened.Add(probe.Transform);
        }

        // decoration: 20 roots, then children and grandchildren, most drawing a primitive
        var deco = new Transform[Decorations];
        for (int i = 0; i < Decorations; i++)
        {
            var g = new SceneObject("Deco " + i);
            var t = g.Transform;
            if (i < 20) t.Position = new Vector3((i % 5) * 4f - 8f, (i / 5) * 3f, 6f);
            else
            {
                t.SetParent(deco[i < 100 ? (i - 20) / 4 : 20 + (i - 100) / 4], false);
                t.LocalPosition = new Vector3((i % 4) - 1.5f, 0.8f, 0.3f * (i % 3));
                t.LocalScale = new Vector3(0.7f);
            }
            if (i % 3 != 0) g.Add<MeshRenderer>().mesh = Primitives.Get(Shapes[i % Shapes.Length]);
            deco[i] = t;
        }

        // looping tweens on every other decoration (moves, turns about the own axis, scales)
        int tweens = parts.Tweened.Count;
        for (int k = 0; tweens < Tweens; k++, tweens++)
        {
            var t = deco[2 * k];
            float d = Durations[k % Durations.Length];
            switch (k % 3)
            {
                case 0:
                    t.MoveLocal(t.LocalPosition + new Vector3(0, 0.5f, 0), d).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.RotateLocalAdd(new Vector3(0, 360, 0), d).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
                    break;
                default:
                    t.ScaleTo(t.LocalScale * 1.3f, d).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
            parts.Tweened.Add(t);
        }

        // behaviours with an Update, and others running timed routines (on the untweened odd ones)
        for (int i = 0; i < Updaters; i++)
        {
            var s = deco[1 + 2 * i].Object.Add<Spinner>();
            s.Counters = counters;
            s.Speed = 30f + 7f * i;
        }
        for (int i = 0; i < TickerCount; i++)
        {
            var tk = deco[1 + 2 * (Updaters + i)].Object.Add<Ticker>();
            tk.Counters = counters;
            tk.FirstRoutine = i * RoutinesPerTicker;
            tk.RoutineCount = RoutinesPerTicker;
        }
    }

    /// <summary>Counts the trigger contacts of a sweeping probe.</summary>
    public sealed class TriggerCounter : Behaviour
    {
        public SceneCounters? Counters { get; set; }
        protected internal override void OnContactEnter(Collider other) => Counters!.TriggerEnters++;
        protected internal override void OnContactExit(Collider other) => Counters!.TriggerExits++;
    }

    /// <summary>Turns its object a little every frame.</summary>
    public sealed class Spinner : Behaviour
    {
        public SceneCounters? Counters { get; set; }
        public float Speed { get; set; }

        protected internal override void OnFrame()
        {
            Transform.Rotate(0, Speed * Clock.Delta, 0);
            Counters!.Updates++;
        }
    }

    /// <summary>Runs timed routines that wait (seconds or a few frames), count a resume and wait again.</summary>
    public sealed class Ticker : Behaviour
    {
        public SceneCounters? Counters { get; set; }
        public int FirstRoutine { get; set; }
        public int RoutineCount { get; set; }

        protected internal override void OnSceneStart()
        {
            for (int i = 0; i < RoutineCount; i++) StartRoutine(Tick(FirstRoutine + i));
        }

        private IEnumerator<Wait> Tick(int n)
        {
            var resumes = Counters!.RoutineResumes;
            float seconds = 0.1f + 0.05f * (n % 7);
            int frames = 2 + n % 5;
            while (true)
            {
                if ((n & 1) == 0) yield return Wait.Seconds(seconds);
                else for (int f = 0; f < frames; f++) yield return Wait.Frame;
                resumes[n]++;
            }
        }
    }
}

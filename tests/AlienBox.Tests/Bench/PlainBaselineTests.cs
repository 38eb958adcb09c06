using System.Numerics;
using AlienBox.Bench;
using AlienBox.Desktop;
using AlienBox.Engine;
using Scenes = AlienBox.Tests.Desktop.Scenes;
using AlienBox.Tests.Desktop.Rendering;
using AlienBox.Tests.Desktop.Window;
using AlienBox.Tests.Fixtures;
using EColor = AlienBox.Engine.Color;

namespace AlienBox.Tests.Bench;

/// <summary>
/// The benchmark's plain Raylib baselines draw what the game's renderer draws, or its frame ratios compare
/// unlike work: a frame with every kind of thing the renderer draws, each where getting it wrong shows.
/// </summary>
[Collection("Window")]
public class PlainBaselineTests
{
    /// <summary>
    /// A cube with a see-through one in front (made first), a sprite behind the cube, confetti, a ribboned caption and a
    /// sprite drawn on top behind the cube and in the confetti, a canvas picture and a canvas label.
    /// </summary>
    private static void BuildFrame(TestWorld t)
    {
        Scenes.PerspectiveCamera(new Vector3(0, 0, -10));
        // made before the cube it stands in front of: drawn first, it would hide the cube from the depth test
        Scenes.Cube("Glass", new Vector3(-2.2f, -0.8f, -4), new EColor(0, 1, 0, 0.5f), 1.2f);
        Scenes.Cube("Box", new Vector3(-1.6f, 0, -2), new EColor(0, 0, 1, 1), 1.5f);
        Scenes.Rect("Behind", new Vector3(-1.2f, -0.8f, 2), 200, 120, new EColor(1, 0.5f, 0, 1), 0);
        Scenes.Rect("Ribbon", new Vector3(2, 0, 2), 200, 200, EColor.red, 50).onTop = true;
        var words = new SceneObject("Words");
        words.Transform.Position = new Vector3(-2, 0.4f, 2);
        var caption = words.Add<TextSprite>();
        caption.text = "Hello";
        caption.ribbon = true;
        caption.sortingOrder = 51;
        caption.onTop = true;

        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = new Vector3(1.6f, 0, -2);
        var ps = confetti.Add<ParticleSystem>();
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.bursts = [new ParticleBurst(0f, 20)];
        ps.startSpeed = 0f;
        ps.startSize = 1.5f;
        ps.endSize = 1.5f;
        ps.radius = 0.4f;
        ps.fadeOut = false;
        ps.startColor = new EColor(0, 0, 1, 1);

        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        var button = new SceneObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        var img = button.Add<AlienBox.Engine.Image>();
        img.anchor = new Vector2(0.85f, 0.85f);
        img.size = new Vector2(120, 90);
        img.color = new EColor(0.22f, 0.85f, 0.54f, 1f);
        var label = new SceneObject("Label");
        label.Transform.SetParent(canvas.Transform, false);
        var text = label.Add<CanvasText>();
        text.anchor = new Vector2(0.2f, 0.15f);
        text.size = new Vector2(300, 60);
        text.text = "Plain";
        text.color = new EColor(0.3f, 0.1f, 0.5f, 1f);
        t.Step(2);
    }

    /// <summary>The pixels whose colours two pictures disagree on by more than a rounding difference (the benchmark's measure).</summary>
    private static int Differ(RgbaPixels a, RgbaPixels b)
    {
        int n = 0;
        for (int i = 0; i < a.Data.Length && i < b.Data.Length; i += 4)
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24) n++;
        return n;
    }

    [WindowFact]
    public void The_snapshot_and_the_replay_draw_the_renderers_picture_with_its_counts()
    {
        using var t = new TestWorld();
        t.World.Render.MeasureText = WindowThread.Run(w => (Func<string, float, Vector2>)w.Text.Measure);
        BuildFrame(t);
        WindowThread.Run(w =>
        {
            using var scope = t.World.Use();
            var recording = new DrawRecording();
            w.Renderer.Recording = recording;
            RgbaPixels mine;
            try { mine = w.DrawAndRead(t.World); }
            finally { w.Renderer.Recording = null; }
            var stats = w.Renderer.Stats;
            Pixels.Keep(mine, nameof(The_snapshot_and_the_replay_draw_the_renderers_picture_with_its_counts));
            // the frame holds every kind: a caption and a sprite on top, confetti, see-through, the canvas
            Assert.Equal((2, 3, 20, 2), (stats.Meshes, stats.Flats, stats.Particles, stats.CanvasElements));
            Assert.Contains(recording.Passes[0].Quads, q => q.OnTop);

            using var snapshot = PlainSnapshot.Of(t.World, w.Art)!;
            RgbaPixels? plain = null;
            snapshot.Frame(true, () => plain = DesktopWindow.ReadScreen());
            Assert.Equal((stats.Meshes, stats.Flats, stats.Particles, stats.CanvasElements, 1),
                (snapshot.MeshCount, snapshot.QuadCount, snapshot.ParticleCount, snapshot.CanvasCount, snapshot.CaptionCount));
            Assert.Equal((stats.Vertices, stats.DrawCalls), (snapshot.Vertices, snapshot.DrawCalls));
            Assert.True(Differ(mine, plain!) < 50, $"the snapshot's picture differs in {Differ(mine, plain!)} pixels");

            using var replay = new PlainReplay(recording);
            RgbaPixels? replayed = null;
            replay.Frame(true, () => replayed = DesktopWindow.ReadScreen());
            Assert.Equal((stats.Meshes, stats.Flats + stats.Particles, stats.CanvasElements, stats.Vertices),
                (replay.MeshDraws, replay.QuadDraws, replay.ScreenDraws, replay.Vertices));
            Assert.True(Differ(mine, replayed!) < 50, $"the replay's picture differs in {Differ(mine, replayed!)} pixels");
        });
    }
}

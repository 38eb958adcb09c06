/*
 * Starts a GameRun in the gallery for one test, finds the controller, and offers helpers to press,
 * wait and look things up. Time moves only through Seconds or G.Step; Press calls the controller
 * directly and runs no frame. The test that creates an instance owns it and must dispose it, which
 * disposes the GameRun.
 */
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;

namespace AlienBox.Tests.Game.gallery;

/// <summary>The real gallery scene, headless, with its controller at hand.</summary>
internal sealed class GalleryRun : IDisposable
{
    public readonly GameRun G;
    public readonly Gallary Gal;

    public GalleryRun()
    {
        G = new GameRun(null, null, "--scene", "Gallery");
        try
        {
            Assert.True(G.RunUntilScene("Gallery", 30), "the gallery loads");
            G.Step(2);
            Gal = G.Find("Gallary").GetOrNull<Gallary>()!;
        }
        catch
        {
            // When the constructor throws, the caller has no instance to dispose, so the run is
            // released here.
            G.Dispose();
            throw;
        }
    }

    public SceneObject Find(string name) => G.Find(name);

    /// <summary>
    /// Rounds to whole frames at 60 a second: 0.25 gives 15.
    /// </summary>
    public void Seconds(float s) => G.Step((int)MathF.Round(s * 60f));

    /// <summary>Presses given as text: "3:2" is category button 3 then item 2, "i:1" an item with no category before it.</summary>
    public void Press(string presses)
    {
        foreach (var p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = p.Split(':');
            if (parts[0] != "i") Gal.ButtonsFunction(parts[0]);
            // Item numbers must parse, or this throws; category text is passed on unchecked.
            Gal.UIButtonFunction(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public bool[] Marks => new[] { Gal.a, Gal.b, Gal.c, Gal.d, Gal.e, Gal.f, Gal.g };

    public int Confetti => Find("party").GetOrNull<ParticleSystem>()!.particleCount;

    public bool Cheering => Find("ss").GetOrNull<AudioSource>()!.isPlaying;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The rig's helper: it works in the world the rig made current, so it is asked of the rig")]
    public string? Music => SoundManager.instance!.efxBackgrondSource!.clip?.Name;

    public Vector3 LocalPosition(string name) => Find(name).Transform.LocalPosition;

    public void Dispose() => G.Dispose();
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Tests.Game;

/// <summary>A child let loose: seeded random taps, drags and swipes in every scene for thousands of frames.</summary>
public class RandomPlayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_play_never_escapes_the_frame_loop(int seed)
    {
        using var g = new GameRun(null, null, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rnd = new System.Random(seed);
        var scenes = new HashSet<string>();
        Vector2 p = new(640, 360);
        bool down = false;
        for (int frame = 0; frame < 12_000; frame++)
        {
            switch (rnd.Next(6))
            {
                case 0: p = new Vector2(rnd.Next(-40, 1320), rnd.Next(-40, 760)); break;    // jump (even off screen)
                case 1: down = !down; break;                                                  // press or release
                default: p += new Vector2(rnd.Next(-30, 31), rnd.Next(-30, 31)); break;     // drag or hover
            }
            g.Host.SetMouse(p, down);
            g.Step(); // an exception here fails the test: none may escape
            scenes.Add(g.Scene);
            // keep the tour going through every scene
            if (frame % 1500 == 1499) g.World.Scenes.Load(rnd.Next(g.World.Scenes.BuildList.Count));
        }
        Assert.True(scenes.Count >= 4, string.Join(", ", scenes));
        Assert.Equal(0, g.World.FaultCount);
    }
}

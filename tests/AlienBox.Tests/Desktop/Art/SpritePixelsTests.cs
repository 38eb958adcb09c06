using System.Numerics;
using AlienBox.Desktop;
using AlienBox.Tests.Fixtures;
using Raylib_cs;
using AlienBox.Tests.Desktop.Window;

namespace AlienBox.Tests.Desktop.Art;

/// <summary>
/// The sprite pictures the rasteriser hands to the main thread in native memory: the same pixels and
/// levels as the managed pictures, and, through the upload that tells the driver about the levels first,
/// every level where the texture samples it.
/// </summary>
[Collection("Window")]
public class SpritePixelsTests
{
    private static string Svg(string name) => Path.Combine(HostFixtures.RepoAssetsDir, "sprites", name + ".svg");

    [Theory]
    [InlineData("splash_star", 192, 192)]
    [InlineData("panel_card", 760, 460)]   // levels of odd sizes
    [InlineData("pill_blue_up", 300, 90)]  // one side reaches 1 long before the other
    [InlineData("star", 5, 1)]
    public void A_native_picture_has_the_managed_pictures_pixels_and_levels(string sprite, int width, int height)
    {
        var managed = SvgRaster.Rasterise(Svg(sprite), width, height, null);
        managed.MakeMips();
        using var chain = new MipChain(width, height);
        SvgRaster.Rasterise(Svg(sprite), chain, null);

        Assert.Equal(managed.Levels, chain.Levels);
        Assert.True(managed.Data.AsSpan().SequenceEqual(chain.Picture), "the picture differs");
        Assert.True(managed.Mips!.AsSpan().SequenceEqual(chain.All[managed.Data.Length..]), "the levels below differ");
        Assert.Contains(managed.Data, b => b != 0);
    }

    [WindowFact]
    public void Every_level_of_an_uploaded_sprite_is_where_the_texture_samples_it()
    {
        // the picture red, every level below green: shown at full size it is red, shown at a quarter green
        using var chain = new MipChain(256, 128);
        int top = chain.Picture.Length;
        var all = chain.All;
        for (int i = 0; i < all.Length; i += 4)
        {
            bool picture = i < top;
            all[i] = picture ? (byte)255 : (byte)0;
            all[i + 1] = picture ? (byte)0 : (byte)255;
            all[i + 2] = 0;
            all[i + 3] = 255;
        }
        var (full, quarter) = WindowThread.Run(w =>
        {
            var tex = ArtPipeline.Upload(chain);
            try
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.White);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 256, 128), new Rectangle(100, 100, 256, 128), Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 256, 128), new Rectangle(600, 100, 64, 32), Vector2.Zero, 0, Raylib_cs.Color.White);
                var px = DesktopWindow.ReadScreen();
                Raylib.EndDrawing();
                return (px.At(228, 164), px.At(632, 116));
            }
            finally { Raylib.UnloadTexture(tex); }
        });
        Assert.True(full.r > 200 && full.g < 40, $"full size shows {full}");
        Assert.True(quarter.g > 200 && quarter.r < 40, $"a quarter size shows {quarter}");
    }
}

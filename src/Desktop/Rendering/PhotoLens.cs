using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>
/// The window's side of a photo: the orders the game gave during a frame wait here until that frame is
/// drawn; the window then draws each photo's picture first (the cameras alone, without the canvas, the
/// banner and the layers the order leaves out), reads it back and hands it to the order, and draws the
/// frame itself over it.
/// </summary>
public sealed class PhotoLens : IPhotoLens
{
    private readonly List<PhotoOrder> _orders = new();

    public void Expose(PhotoOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        _orders.Add(order);
    }

    /// <summary>Photos waiting for the next drawn frame.</summary>
    public int Waiting => _orders.Count;

    /// <summary>Draws and develops every waiting photo; call inside the frame's drawing, before the frame itself is drawn.</summary>
    internal void Serve(World world, SceneRenderer renderer, ArtPipeline art, in Letterbox box)
    {
        if (_orders.Count == 0) return;
        foreach (var order in _orders)
        {
            try
            {
                renderer.DrawPhoto(world, box, order.LeaveOutLayers);
                if (!art.Idle)
                {
                    // a photo shows every picture whole: finish the sprites still being drawn and draw again
                    art.WaitIdle();
                    renderer.DrawPhoto(world, box, order.LeaveOutLayers);
                }
                var px = ReadPicture(box);
                order.Develop(px.Width, px.Height, px.Data);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or OutOfMemoryException)
            {
                order.Fail("the picture could not be read from the window: " + e.Message);
            }
        }
        _orders.Clear();
    }

    /// <summary>The game's picture (the letterbox's 16:9 rectangle at the window's resolution), opaque, rows from the top.</summary>
    private static RgbaPixels ReadPicture(in Letterbox box)
    {
        var screen = DesktopWindow.ReadScreen();
        var (vx, vy, vw, vh) = box.Viewport();
        // the screen read may be in other units than the framebuffer (a scaled display): crop in its own
        double sx = screen.Width / (double)box.WindowWidth, sy = screen.Height / (double)box.WindowHeight;
        int x0 = Math.Clamp((int)Math.Round(vx * sx), 0, screen.Width - 1);
        int w = Math.Clamp((int)Math.Round(vw * sx), 1, screen.Width - x0);
        int top = box.WindowHeight - (vy + vh);
        int y0 = Math.Clamp((int)Math.Round(top * sy), 0, screen.Height - 1);
        int h = Math.Clamp((int)Math.Round(vh * sy), 1, screen.Height - y0);
        var px = new RgbaPixels(w, h);
        for (int y = 0; y < h; y++)
            Array.Copy(screen.Data, ((y0 + y) * screen.Width + x0) * 4, px.Data, y * w * 4, w * 4);
        // what blending left in the alpha channel is no part of the picture the player sees
        for (int i = 3; i < px.Data.Length; i += 4) px.Data[i] = 255;
        return px;
    }
}

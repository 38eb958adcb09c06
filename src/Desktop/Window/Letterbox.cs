using System.Numerics;

namespace AlienBox.Desktop;

/// <summary>
/// The game's 16:9 picture inside a window of any size: the largest 1280x720-shaped rectangle that fits,
/// centred, with bars on the rest. Converts window pixels (origin top-left, y down, as the window system
/// reports the pointer) to logical screen pixels (1280x720, origin bottom-left, y up, as the game counts).
/// </summary>
public readonly struct Letterbox
{
    public const float LogicalWidth = 1280f;
    public const float LogicalHeight = 720f;

    /// <summary>The picture's rectangle in window pixels (x, y from the window's top-left).</summary>
    public readonly float X, Y, Width, Height;
    public readonly int WindowWidth, WindowHeight;

    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        var scale = MathF.Min(WindowWidth / LogicalWidth, WindowHeight / LogicalHeight);
        Width = LogicalWidth * scale;
        Height = LogicalHeight * scale;
        X = (WindowWidth - Width) * 0.5f;
        Y = (WindowHeight - Height) * 0.5f;
    }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale => Width / LogicalWidth;

    /// <summary>A window point (top-left origin, y down) as a logical screen point (bottom-left origin, y up).</summary>
    public Vector2 WindowToLogical(Vector2 window)
    {
        var s = Scale;
        return new Vector2((window.X - X) / s, LogicalHeight - (window.Y - Y) / s);
    }

    /// <summary>
    /// The system pointer's window point as a logical screen point, held to the window's edges first: a mouse
    /// dragged out of the window (the window system keeps reporting it while the button is held) acts at the
    /// edge it left by, so nothing dragged follows it out of reach. Bars inside the window are left as they are.
    /// </summary>
    public Vector2 PointerToLogical(Vector2 window) =>
        WindowToLogical(new Vector2(Math.Clamp(window.X, 0f, WindowWidth), Math.Clamp(window.Y, 0f, WindowHeight)));

    /// <summary>A logical screen point as a window point (top-left origin).</summary>
    public Vector2 LogicalToWindow(Vector2 logical)
    {
        var s = Scale;
        return new Vector2(X + logical.X * s, Y + (LogicalHeight - logical.Y) * s);
    }

    /// <summary>True when the logical point lies on the picture (not on a bar).</summary>
    public static bool OnPicture(Vector2 logical) =>
        logical.X >= 0f && logical.X <= LogicalWidth && logical.Y >= 0f && logical.Y <= LogicalHeight;

    /// <summary>
    /// The picture's rectangle in whole framebuffer pixels, origin bottom-left (as glViewport and glScissor
    /// take it), rounded so that neighbouring bars and picture never overlap.
    /// </summary>
    public (int x, int y, int w, int h) Viewport()
    {
        int x0 = (int)MathF.Round(X), x1 = (int)MathF.Round(X + Width);
        int top = (int)MathF.Round(Y), bottom = (int)MathF.Round(Y + Height);
        return (x0, WindowHeight - bottom, Math.Max(1, x1 - x0), Math.Max(1, bottom - top));
    }
}

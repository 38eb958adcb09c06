namespace AlienBox.Engine;

/// <summary>
/// The 2D sprite flat camera's camera, on the same object as a <see cref="Camera"/>: while enabled it makes
/// that camera orthographic with a visible height of <c>nativeHeight / pixelsPerMeter / zoomFactor</c>
/// world units (7.2 at zoom 1). Raising the zoom factor narrows the view (zoom 2 shows half the height).
/// </summary>
public sealed class FlatCamera : Component
{
    /// <summary>The screen height the sprites were drawn for, in pixels.</summary>
    public float nativeHeight = 720f;
    /// <summary>Sprite pixels per world unit.</summary>
    public float pixelsPerMeter = 100f;
    public float zoomFactor = 1f;

    /// <summary>The visible height in world units.</summary>
    public float visibleHeight =>
        nativeHeight / (pixelsPerMeter > 0f ? pixelsPerMeter : 1f) / (zoomFactor > 1e-4f ? zoomFactor : 1e-4f);

    /// <summary>The camera this one drives (on the same object), or null.</summary>
    public Camera? camera => Object?.GetOrNull<Camera>();

    /// <summary>The first active, enabled flat camera camera of the current world, or null.</summary>
    public static FlatCamera? Instance => World.CurrentOrNull?.Cameras.Flat;

    internal override void OnAttached()
    {
        var cam = Object.GetOrNull<Camera>();
        if (cam != null) cam.Flat = this;
        world.Cameras.Add(this);
    }

    internal override void OnDetached()
    {
        var cam = Object.GetOrNull<Camera>();
        if (cam != null && cam.Flat == this) cam.Flat = null;
        world.Cameras.Remove(this);
    }
}

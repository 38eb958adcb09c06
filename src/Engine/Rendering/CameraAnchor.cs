using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// Keeps its object at a screen anchor of a camera (a corner, an edge's middle or the centre) plus an
/// offset in logical pixels, at the depth the object already has in front of the camera. Followed each
/// frame after the cameras have moved (after the tweens and animators).
/// </summary>
public sealed class CameraAnchor : Component
{
    public AnchorPoint anchorPoint = AnchorPoint.UpperLeft;
    /// <summary>The camera to follow; empty: the camera that draws the object, else the main camera.</summary>
    public Camera? anchorCamera;
    /// <summary>Offset from the anchor in logical pixels (x right, y up).</summary>
    public Vector2 offset;

    internal override void OnAttached() => world.Animation.Register(this);
    internal override void OnDetached() => world.Animation.Unregister(this);

    /// <summary>The anchor as a fraction of the screen (0, 0 bottom-left; 1, 1 top-right).</summary>
    public static Vector2 Fraction(AnchorPoint p) => p switch
    {
        AnchorPoint.UpperLeft => new(0f, 1f),
        AnchorPoint.UpperCenter => new(0.5f, 1f),
        AnchorPoint.UpperRight => new(1f, 1f),
        AnchorPoint.MiddleLeft => new(0f, 0.5f),
        AnchorPoint.MiddleRight => new(1f, 0.5f),
        AnchorPoint.LowerLeft => new(0f, 0f),
        AnchorPoint.LowerCenter => new(0.5f, 0f),
        AnchorPoint.LowerRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>The camera followed now (see <see cref="anchorCamera"/>), or null.</summary>
    public Camera? FollowedCamera
    {
        get
        {
            if (anchorCamera != null && !anchorCamera.Destroyed) return anchorCamera;
            var cams = world.Cameras;
            return cams.CameraFor(Object) ?? cams.Main;
        }
    }

    /// <summary>Puts the object at its anchor now (the engine does it every frame while enabled).</summary>
    public void Follow()
    {
        if (!IsActiveAndEnabled) return;
        var cam = FollowedCamera;
        if (cam == null || cam.Object == null) return;
        var ct = cam.Transform;
        var pos = Transform.Position;
        // keep the depth the object has in front of the camera
        float depth = Vector3.Dot(pos - ct.Position, ct.Forward);
        if (!cam.orthographic && depth <= 1e-4f) return;
        var f = Fraction(anchorPoint);
        var screen = new Vector3(f.X * cam.pixelWidth + offset.X, f.Y * cam.pixelHeight + offset.Y, depth);
        var target = cam.ScreenToWorldPoint(screen);
        if (Vector3.DistanceSquared(target, pos) > 1e-12f) Transform.Position = target;
    }
}

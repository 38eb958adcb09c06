using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// Starting tweens: <c>Transform.MoveLocal(new Vector3(0, 1, 0), 0.5f).SetEase(Ease.OutBack);</c>
/// Positions and scales are local to the current parent, except <see cref="Move"/> (world).
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the object to a world position.</summary>
    public static TweenHandle Move(this Transform Transform, Vector3 to, float seconds) =>
        Start(TweenProperty.Position, Transform, to, seconds);

    /// <summary>Moves the object to a position local to its parent.</summary>
    public static TweenHandle MoveLocal(this Transform Transform, Vector3 to, float seconds) =>
        Start(TweenProperty.LocalPosition, Transform, to, seconds);

    /// <summary>Turns the object to world euler angles, the shortest way round on each axis.</summary>
    public static TweenHandle RotateTo(this Transform Transform, Vector3 eulers, float seconds) =>
        Start(TweenProperty.Rotation, Transform, eulers, seconds);

    /// <summary>Turns the object to local euler angles, the shortest way round on each axis.</summary>
    public static TweenHandle RotateLocalTo(this Transform Transform, Vector3 eulers, float seconds) =>
        Start(TweenProperty.LocalRotation, Transform, eulers, seconds);

    /// <summary>Turns the object by euler angles about its own axes, added to the rotation it has when the delay ends.</summary>
    public static TweenHandle RotateLocalAdd(this Transform Transform, Vector3 eulers, float seconds) =>
        Start(TweenProperty.LocalAxisAdd, Transform, eulers, seconds);

    /// <summary>Scales the object to a local scale.</summary>
    public static TweenHandle ScaleTo(this Transform Transform, Vector3 to, float seconds) =>
        Start(TweenProperty.Scale, Transform, to, seconds);

    public static TweenHandle ScaleTo(this Transform Transform, float to, float seconds) =>
        Start(TweenProperty.Scale, Transform, new Vector3(to), seconds);

    /// <summary>Fades the alpha of a sprite, caption or image.</summary>
    public static TweenHandle FadeTo(this IColored colored, float alpha, float seconds)
    {
#pragma warning disable CA2201 // a tween on a missing object fails as a call on it would: the same exception, with what was missing
        if (colored == null) throw new NullReferenceException("a fade was started on a missing sprite or image");
#pragma warning restore CA2201
        var c = colored as Component;
        if (c != null && !c.IsAlive) return default;
        var world = c?.world ?? World.Current;
        return world.Tweens.Start(TweenProperty.Alpha, null, colored, new Vector4(alpha, 0, 0, 0), seconds);
    }

    private static TweenHandle Start(TweenProperty property, Transform Transform, Vector3 value, float seconds)
    {
#pragma warning disable CA2201 // a tween on a missing object fails as a call on it would: the same exception, with what was missing
        if (Transform == null) throw new NullReferenceException("a tween was started on a missing object");
#pragma warning restore CA2201
        if (!Transform.IsAlive) return default;
        return Transform.world.Tweens.Start(property, Transform, null, PooledTween.V4(value), seconds);
    }
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A box in the object's own space (centre and size), turned and scaled with the object. Added to an
/// object that already draws something (at run time, or in a scene file below its renderer), it starts
/// with the box of that renderer; fields set afterwards (a scene file's size or center) win.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override void LocalBox(out Vector3 c, out Vector3 s) { c = center; s = size; }

    internal override void OnAttached()
    {
        var r = Object.GetOrNull<Renderer>();
        if (r != null)
        {
            var b = r.localBounds;
            if (b.size != Vector3.Zero) { center = b.center; size = b.size; }
        }
        base.OnAttached();
    }
}

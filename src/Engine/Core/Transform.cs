/*
 * Holds a node's place in the scene tree and its local position, rotation and scale, from which
 * the world matrix and rotation are worked out only when read. A change marks the node and its
 * descendants dirty; the next world read goes through Refresh, which brings the parents up to date
 * first. World setters convert into the parent's space and store local values, so the local ones
 * are the only lasting state. SetParent keeps both ends of the parent link in step and then has
 * the scene object recompute its active flag.
 */
using System.Numerics;

namespace AlienBox.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private Vector3 _position;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    /// <summary>
    /// A change to a parent bumps a descendant only if that one is clean. That is enough for a
    /// cache, since reading the world values makes the transform clean again.
    /// </summary>
    internal int Version; // bumped on every change, for caches (colliders' world boxes)

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    /// <summary>
    /// The live list, not a copy: ObjectRegistry.DestroyNow removes a destroyed child straight from
    /// it.
    /// </summary>
    internal List<Transform> Children => _children;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition
    {
        get => _position;
        set { _position = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Kept at unit length, because rounding in repeated turns would otherwise build up and
        // distort the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _scale;
        set { _scale = value; MarkDirty(); }
    }

    public Vector3 LocalAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Concatenate applies its first argument first, so world is local followed by parent,
            // and undoing the parent leaves local. With both about one axis, a world turn of 120
            // degrees under a parent at 90 stores 30.
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
        }
    }

    public Vector3 Angles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The scale of the object in the world (exact for unrotated parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _scale;
            // Multiplies axis by axis up to the root: 2 under a parent of 3 gives 6.
            for (var p = _parent; p != null; p = p._parent) s = MathUtil.Mul(s, p._scale);
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // A scale of 0 on some axis leaves the matrix without an inverse; then only the
        // translation is taken off.
        return Matrix4x4.Invert(_world, out var inv) ? Vector3.Transform(p, inv) : p - _world.Translation;
    }

    /// <summary>Re-parents; with keepWorld the object stays where it is in the world.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // tree as it was. Passing the transform itself is refused too.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own child \"{newParent!.Name}\"");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read while the old parent is still linked.
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (keepWorld)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Local scale is world scale over the new parent's: 6 under a parent of 3 becomes 2.
            _scale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            MarkDirty();
            Rotation = wr;
            Position = wp;
        }
        else MarkDirty();
        // Comes after the links are set, since the flag is derived from the new parent; moving
        // below an inactive object tells the components here and below.
        Object.RecomputeActive();
    }

    /// <summary>
    /// A parent scale of 0 cannot be divided out, so the world scale is kept as the local one
    /// instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Detaches from the parent, keeping the world position.</summary>
    public void DetachFromParent() => SetParent(null, true);

    /// <summary>Turns about a world axis through the object's own position.</summary>
    public void RotateAroundWorldAxis(Vector3 axis, float degrees)
    {
        // A zero axis has no direction, and normalizing it would put NaN into the rotation.
        if (axis == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Rotation = Quaternion.Concatenate(Rotation, q);
    }

    /// <summary>Turns by euler angles, in the object's own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulers, Axes relativeTo = Axes.Local)
    {
        var q = MathUtil.Euler(eulers);
        // The order picks the axes: the new turn applied before the present rotation acts in the
        // object's own axes, applied after it in the world's.
        if (relativeTo == Axes.Local) LocalRotation = Quaternion.Concatenate(q, _localRotation);
        else Rotation = Quaternion.Concatenate(Rotation, q);
    }

    public void Rotate(float x, float y, float z, Axes relativeTo = Axes.Local) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns about an axis through a world point (the object moves around it).</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        // Turns the offset from the point, then adds the point back: at (1, 0, 0), 90 degrees
        // about Y through the origin leads to (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Concatenate(Rotation, q);
    }

    /// <summary>A descendant by slash path ("Panel/LoadingImg"): there, or the step ends with a fault naming the path.</summary>
    public Transform Child(string path) => Find(path) ?? throw new MissingThing(Object.Name + "/" + path);

    /// <summary>A descendant by slash path ("Panel/LoadingImg"), or null; inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = FindChild(path);
        // Misses are recorded as well, with null as the object found.
        OwnerWorld?.Objects.NoteLookup(path, Object, t?.Object);
        return t;
    }

    /// <summary>The same look-up for the engine's own use (animation clips name their targets): not recorded.</summary>
    internal Transform? FindChild(string path)
    {
        var t = this;
        int start = 0;
        // Up to and including Length, so a trailing slash yields one empty last part.
        // "Panel/LoadingImg" gives parts at 0 to 5 and 6 to 16, then start is 17 and the loop
        // ends.
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var part = path.AsSpan(start, end - start);
            start = end + 1;
            // Empty parts are skipped, so doubled or outer slashes do not matter and an empty path
            // returns this transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child of that name is taken, with case counting. There is no way back: if
            // the rest of the path lies under a later child of the same name, the result is null.
            foreach (var c in t._children) if (part.SequenceEqual(c.Object.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at the transform itself, so it counts as its own child.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        Version++;
        // Below a dirty transform all are dirty already, because refreshing a child refreshes its
        // parents first. Clearing the flag on a child without its parent would break this, and
        // later changes would not reach that child.
        if (_dirty) { return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDeep();
    }

    private void MarkDirtyDeep()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyDeep();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows here, so the leftmost matrix acts first: scale, rotate, move, and then
        // the parent's matrix.
        var local = Matrix4x4.CreateScale(_scale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_position);
        if (_parent != null)
        {
            _world = local * _parent.LocalToWorldMatrix;
            // Carried beside the matrix, where scale is mixed into the rotation part.
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, _parent.Rotation));
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }
}

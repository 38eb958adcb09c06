using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A view of the world: perspective (vertical field of view in degrees) or orthographic (half the
/// visible height in <see cref="orthographicSize"/>). The camera looks along its object's forward (+z),
/// with its up (+y); its scale plays no part.
///
/// Screen space is the logical screen of <see cref="CameraRegistry.ScreenWidth"/> x
/// <see cref="CameraRegistry.ScreenHeight"/> pixels (1280x720), origin at the bottom left, y up. A screen
/// point carries a third value: the depth along the camera's forward axis, in world units.
///
/// <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> are System.Numerics matrices for row
/// vectors in the game's left-handed space: <c>clip = (world, 1) * ViewMatrix * ProjectionMatrix</c>,
/// then <c>ndc = clip.xyz / clip.w</c> with x right, y up and z from -1 at the near plane to +1 at the
/// far plane (the depth range of OpenGL). The screen conversions below use exactly these matrices.
/// To hand them to a column-vector API (rlgl), transpose them. A renderer that works in a right-handed
/// world (z mirrored, M = diag(1, 1, -1)) uses <c>M * ViewMatrix</c> as its view and the same projection,
/// which leaves the picture unchanged.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw from the lowest depth to the highest; pointer hits go to the highest first.</summary>
    public float depth;
    /// <summary>Layer bits of what this camera draws (default all).</summary>
    public int cullingMask = Layers.All;
    public CameraClear clearFlags = CameraClear.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);

    private bool _orthographic;
    private float _orthographicSize = 5f;
    internal FlatCamera? Flat;

    /// <summary>Orthographic rather than perspective; always true under an enabled <see cref="FlatCamera"/>.</summary>
    public bool orthographic
    {
        get => FlatInCharge() != null || _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the visible height in world units (orthographic); under a flat camera camera, its visible height / 2.</summary>
    public float orthographicSize
    {
        get
        {
            var tk = FlatInCharge();
            return tk != null ? tk.visibleHeight * 0.5f : _orthographicSize;
        }
        set => _orthographicSize = value;
    }

    /// <summary>The first active, enabled camera tagged "MainCamera", in creation order; null if none.</summary>

    private CameraRegistry? Registry => OwnerWorld?.Cameras ?? World.CurrentOrNull?.Cameras;

    public int pixelWidth => Registry?.ScreenWidth ?? CameraRegistry.DefaultWidth;
    public int pixelHeight => Registry?.ScreenHeight ?? CameraRegistry.DefaultHeight;

    /// <summary>Width over height of the logical screen.</summary>
    public float aspect => (float)pixelWidth / Math.Max(1, pixelHeight);

    private FlatCamera? FlatInCharge()
    {
        var tk = Flat;
        return tk != null && tk.Enabled && !tk.Destroyed ? tk : null;
    }

    private Vector3 Position => Object != null ? Transform.Position : Vector3.Zero;
    private Quaternion Rotation => Object != null ? Transform.Rotation : Quaternion.Identity;

    /// <summary>World to camera space (x right, y up, z forward), for row vectors.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));

    /// <summary>Camera space to clip space (left-handed, depth -1..1), for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            float range = f - n;
            if (MathF.Abs(range) < 1e-6f) range = 1e-6f;
            var m = default(Matrix4x4);
            if (orthographic)
            {
                float h = Math.Max(orthographicSize, 1e-6f);
                m.M11 = 1f / (h * aspect);
                m.M22 = 1f / h;
                m.M33 = 2f / range;
                m.M43 = -(f + n) / range;
                m.M44 = 1f;
            }
            else
            {
                float y = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179.9f) * 0.5f * MathUtil.Deg2Rad);
                m.M11 = y / aspect;
                m.M22 = y;
                m.M33 = (f + n) / range;
                m.M34 = 1f;
                m.M43 = -2f * f * n / range;
            }
            return m;
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// The screen point of a world point: x, y in logical pixels (bottom-left origin) and z its depth along
    /// the camera's forward axis. A point behind a perspective camera has a negative z (its x, y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = Vector3.Transform(worldPoint, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix);
        float w = clip.W;
        if (w == 0f) w = 1e-6f;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * pixelWidth, (ny + 1f) * 0.5f * pixelHeight, v.Z);
    }

    /// <summary>
    /// The world point at a screen point (x, y in logical pixels) and a depth z along the camera's forward
    /// axis. Depth 0 gives a point on the camera's own plane: its position for a perspective camera, the
    /// point under the pointer for an orthographic one.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var local = CameraSpace(new Vector2(screenPoint.X, screenPoint.Y), screenPoint.Z);
        return Position + Vector3.Transform(local, Rotation);
    }

    /// <summary>
    /// The ray through a screen point: from the near plane, away from the camera (along its forward axis
    /// for an orthographic camera).
    /// </summary>
    public Ray RayThrough(Vector2 screenPoint)
    {
        var rot = Rotation;
        var origin = Position + Vector3.Transform(CameraSpace(screenPoint, nearClipPlane), rot);
        if (orthographic) return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rot));
        var dir = Vector3.Transform(CameraSpace(screenPoint, 1f), rot);
        return new Ray(origin, dir);
    }

    public Ray RayThrough(Vector3 screenPoint) => RayThrough(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>A screen point at a depth, in the camera's own space (x right, y up, z forward).</summary>
    private Vector3 CameraSpace(Vector2 screen, float z)
    {
        float nx = screen.X / pixelWidth * 2f - 1f;
        float ny = screen.Y / pixelHeight * 2f - 1f;
        if (orthographic)
        {
            float h = orthographicSize;
            return new Vector3(nx * h * aspect, ny * h, z);
        }
        float t = MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179.9f) * 0.5f * MathUtil.Deg2Rad);
        return new Vector3(nx * t * aspect * z, ny * t * z, z);
    }

    /// <summary>Whether the camera draws the object's layer.</summary>
    public bool Draws(SceneObject g) => (cullingMask & (1 << g.Layer)) != 0;

    internal override void OnAttached()
    {
        Flat = Object.GetOrNull<FlatCamera>();
        world.Cameras.Add(this);
    }

    internal override void OnDetached() => world.Cameras.Remove(this);
}

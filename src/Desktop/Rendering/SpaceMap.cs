using System.Numerics;

namespace AlienBox.Desktop;

/// <summary>
/// The one place where the game's space meets Raylib's. The game counts x right, y up and z forward
/// into the screen (left-handed); OpenGL and Raylib count z toward the viewer (right-handed). Mirroring
/// z maps one onto the other: a game point (x, y, z) is drawn at (x, y, -z). Everything the renderer
/// hands to Raylib (points, model matrices, view and projection) goes through here; nothing else in the
/// program knows about the mirror.
///
/// Matrices are System.Numerics ones (row vectors: v * M). Raylib reads them transposed, so
/// <see cref="ForRaylib"/> transposes as the last step.
/// </summary>
public static class SpaceMap
{
    /// <summary>The mirror z -> -z (its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A game point or direction in Raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>A Raylib point or direction in the game's space.</summary>
    public static Vector3 ToGame(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>
    /// A model matrix for mesh data kept in the game's own local coordinates: the object's game matrix,
    /// then the mirror. The mirror turns the triangles' winding over, which the renderer allows for
    /// when it uploads a mesh (<see cref="FlipWinding"/>).
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 gameLocalToWorld) => gameLocalToWorld * Mirror;

    /// <summary>
    /// True: a triangle that faces the viewer in the game (clockwise on screen, as the engine's meshes are
    /// wound) reaches OpenGL counter-clockwise once its indices are reversed. The mirror keeps the picture's
    /// orientation on screen, so the winding seen on screen is unchanged by it.
    /// </summary>
    public const bool FlipWinding = true;

    /// <summary>The view matrix of a camera at a game position and rotation (Raylib space, right-handed: looks along -z).</summary>
    public static Matrix4x4 View(Vector3 gamePosition, Quaternion gameRotation)
    {
        var eye = ToRaylib(gamePosition);
        var forward = ToRaylib(Vector3.Transform(Vector3.UnitZ, gameRotation));
        var up = ToRaylib(Vector3.Transform(Vector3.UnitY, gameRotation));
        return Matrix4x4.CreateLookAt(eye, eye + forward, up);
    }

    /// <summary>An OpenGL perspective projection (depth -1..1) of a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        if (!(near > 0f)) near = 0.01f;
        if (!(far > near)) far = near + 1000f;
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * MathF.PI / 360f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>An OpenGL orthographic projection showing <paramref name="height"/> world units from bottom to top.</summary>
    public static Matrix4x4 Orthographic(float height, float aspect, float near, float far)
    {
        if (!(far > near)) far = near + 1000f;
        var h = height > 0f ? height : 1f;
        var w = h * aspect;
        var m = Matrix4x4.Identity;
        m.M11 = 2f / w;
        m.M22 = 2f / h;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>What Raylib's functions that take a matrix expect: the transpose.</summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Where a game point lands on the logical screen (x, y in pixels from the bottom-left, z the distance
    /// along the camera's forward), through a view and projection made above; false behind the camera.
    /// </summary>
    public static bool ToScreen(Vector3 gamePoint, in Matrix4x4 view, in Matrix4x4 projection, Vector2 screenSize, out Vector3 screen)
    {
        var v = Vector4.Transform(new Vector4(ToRaylib(gamePoint), 1f), view);
        var c = Vector4.Transform(v, projection);
        screen = default;
        if (c.W <= 1e-6f && projection.M34 != 0f) return false;
        var w = projection.M34 != 0f ? c.W : 1f;
        var ndc = new Vector2(c.X / w, c.Y / w);
        screen = new Vector3((ndc.X * 0.5f + 0.5f) * screenSize.X, (ndc.Y * 0.5f + 0.5f) * screenSize.Y, -v.Z);
        return true;
    }
}

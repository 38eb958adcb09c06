using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>
/// The one place where the game's space meets Raylib's. The game counts x right, y up and z forward into
/// the screen (left-handed); Raylib and OpenGL count z toward the viewer (right-handed). Mirroring z maps
/// one onto the other: a game point (x, y, z) is Raylib's (x, y, -z). Everything the renderer hands to
/// Raylib (points, model matrices, the camera's view) goes through here; nothing else in the program
/// knows about the mirror.
///
/// The camera's own matrices (<see cref="Camera.ViewMatrix"/>, <see cref="Camera.ProjectionMatrix"/>) are
/// the ones the engine uses for taps and screen points, so the picture lands exactly where the game
/// thinks it is: Raylib's view is the mirror followed by the camera's view, and the mirror in every model
/// matrix cancels it. Matrices are System.Numerics ones (row vectors: v * M); Raylib reads them
/// transposed (<see cref="ForRaylib"/>).
/// </summary>
public static class SpaceMap
{
    /// <summary>The mirror z -> -z (its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A game point or direction in Raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>A Raylib point or direction in the game's space.</summary>
    public static Vector3 ToGame(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>A model matrix for mesh data kept in the game's local coordinates: the object's matrix, then the mirror.</summary>
    public static Matrix4x4 Model(in Matrix4x4 gameLocalToWorld) => gameLocalToWorld * Mirror;

    /// <summary>The camera's view of Raylib's space: back through the mirror, then the camera's own view.</summary>
    public static Matrix4x4 View(Camera camera) => Mirror * camera.ViewMatrix;

    /// <summary>The camera's projection (OpenGL's depth range already: -1 at the near plane, +1 at the far one).</summary>
    public static Matrix4x4 Projection(Camera camera) => camera.ProjectionMatrix;

    /// <summary>
    /// The engine's triangles are clockwise seen from their front; the mirror and its undoing leave what
    /// reaches the screen as the game has it, and OpenGL keeps counter-clockwise fronts: every triangle is
    /// reversed when a mesh is uploaded.
    /// </summary>
    public const bool FlipWinding = true;

    /// <summary>What Raylib's functions that take a matrix expect: the transpose.</summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Where a game point lands on the logical screen through the matrices the renderer hands to Raylib:
    /// x, y in logical pixels from the bottom-left, z the distance along the camera's forward. False
    /// behind a perspective camera.
    /// </summary>
    public static bool ToScreen(Camera camera, Vector3 gamePoint, out Vector3 screen)
    {
        var view = View(camera);
        var proj = Projection(camera);
        var v = Vector4.Transform(new Vector4(ToRaylib(gamePoint), 1f), view);
        var c = Vector4.Transform(v, proj);
        screen = default;
        if (c.W <= 1e-6f) return false;
        screen = new Vector3((c.X / c.W * 0.5f + 0.5f) * camera.pixelWidth, (c.Y / c.W * 0.5f + 0.5f) * camera.pixelHeight, v.Z);
        return true;
    }
}

using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Desktop;

/// <summary>
/// What the renderer drew in the frames it recorded, in Raylib's space, for a plain Raylib baseline to
/// draw again without the scene graph (the benchmark's windowed comparison): per camera its clear, its
/// matrices and lights, then its meshes and its textured quads (sprites, captions, particles) in order;
/// after the cameras, what was drawn on the screen in logical pixels (the canvas, the overlay layer).
/// </summary>
public sealed class DrawRecording
{
    public sealed class Pass
    {
        public CameraClear Clear { get; set; }
        public Raylib_cs.Color Background { get; set; }
        /// <summary>Already turned for Raylib (mirrored and transposed), as the renderer hands them over.</summary>
        public Matrix4x4 Projection { get; set; }
        public Matrix4x4 ModelView { get; set; }
        public Vector3 Eye { get; set; }
        public Vector3 Ambient { get; set; }
        public List<(Vector4 vec, Vector3 color, float range)> Lights { get; } = new();
        public List<MeshDraw> Meshes { get; } = new();
        public List<QuadDraw> Quads { get; } = new();
    }

    public struct MeshDraw
    {
        public Engine.Mesh Mesh;
        public Matrix4x4 Model; // mirrored and transposed for Raylib
        public Raylib_cs.Color Color;
        public uint Texture;
        public bool Unlit;
        public bool SeeThrough;
    }

    public struct QuadDraw
    {
        public uint Texture;
        public Vector3 BL, BR, TR, TL; // Raylib space
        public float U0, U1, VBottom, VTop;
        public Raylib_cs.Color Color; // premultiplied
        /// <summary>Drawn after the rest of its pass without the depth test (a caption marked to read over everything).</summary>
        public bool OnTop;
    }

    /// <summary>A picture or a plain rectangle on the screen, in Raylib's 2D space over the logical screen (y down).</summary>
    public struct ScreenDraw
    {
        /// <summary>The picture's texture; 0 for a plain rectangle.</summary>
        public Raylib_cs.Texture2D Texture;
        public Raylib_cs.Rectangle Rect;
        public Raylib_cs.Color Color; // premultiplied
        /// <summary>A plain rectangle's corners, as Raylib's rounded rectangle takes them (0: square).</summary>
        public float Roundness;
    }

    public List<Pass> Passes { get; } = new();
    /// <summary>The screen's pictures and rectangles in drawing order, over every camera's picture.</summary>
    public List<ScreenDraw> Screen { get; } = new();

    internal Pass? Current;

    internal void BeginPass(Camera cam, in Matrix4x4 projection, in Matrix4x4 modelView)
    {
        Current = new Pass { Clear = cam.clearFlags, Background = SceneRenderer.ToRaylib(cam.backgroundColor), Projection = projection, ModelView = modelView };
        Passes.Add(Current);
    }
}

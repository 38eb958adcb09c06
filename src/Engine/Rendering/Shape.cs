namespace AlienBox.Engine;

/// <summary>The meshes the engine makes itself (a scene names one as its mesh).</summary>
public enum Shape { Cube, Sphere, Cylinder, Cone, Capsule, Torus, Plane, Quad }

using System.Numerics;

namespace AlienBox.Engine;

public enum Shape { Cube, Sphere, Cylinder, Cone, Capsule, Torus, Plane, Quad }

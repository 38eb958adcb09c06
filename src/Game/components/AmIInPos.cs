using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>A placing aid: each frame a black line of length 1 from the object's local position along the world x axis, seen only in the developer overlay.</summary>
public class AmIInPos : Behaviour
{
    protected override void OnFrame() => DebugDraw.Ray(Transform.LocalPosition, Vector3.UnitX, Color.black);
}

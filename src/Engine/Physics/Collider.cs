namespace AlienBox.Engine;

/// <summary>Base of the box and mesh colliders (filled in by the physics code).</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

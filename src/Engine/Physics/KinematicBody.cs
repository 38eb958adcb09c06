namespace AlienBox.Engine;

/// <summary>
/// The body that trigger contacts need: a trigger pair counts only when one of its two objects carries
/// one. Bodies here are kinematic (moved by their Transform); nothing is simulated.
/// </summary>
public sealed class KinematicBody : Component
{
    public bool isKinematic = true;
    public bool useGravity;
}

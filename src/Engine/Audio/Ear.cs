namespace AlienBox.Engine;

/// <summary>The ear of the scene: a component scenes put on their camera; it does nothing else.</summary>
public sealed class Ear : Component
{
}

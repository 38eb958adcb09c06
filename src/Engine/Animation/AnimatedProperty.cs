namespace AlienBox.Engine;

/// <summary>What a track of a clip moves.</summary>
public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale, Alpha }

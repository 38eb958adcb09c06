namespace AlienBox.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear { Skybox, SolidColor, Depth, Nothing }

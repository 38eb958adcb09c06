namespace AlienBox.Engine;

/// <summary>Where on the screen a camera anchor holds its object.</summary>
public enum AnchorPoint
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
    Center = MiddleCenter,
}

using System.Numerics;

namespace AlienBox.Engine;

/// <summary>The game's view of the pointer: <c>Input.WasPressed(0)</c>, <c>Input.TouchAt(0)</c>.</summary>
public static class Input
{
    public static Vector3 PointerPosition { get { var p = World.Current.Input.PointerPosition; return new Vector3(p.X, p.Y, 0f); } }
    /// <summary>Where the current press began (the last one's start once it has ended): a swipe's first point.</summary>
    public static Vector3 PressPosition { get { var p = World.Current.Input.PressPosition; return new Vector3(p.X, p.Y, 0f); } }
    public static bool IsHeld(int button) => World.Current.Input.IsHeld(button);
    public static bool WasPressed(int button) => World.Current.Input.WasPressed(button);
    public static bool WasReleased(int button) => World.Current.Input.WasReleased(button);
    public static int TouchCount => World.Current.Input.TouchCount;
    public static Touch TouchAt(int index) => World.Current.Input.TouchAt(index);
    public static float Axis(string axisName) => World.Current.Input.Axis(axisName);

    public static bool MultiTouch
    {
        get => World.Current.Input.MultiTouch;
        set => World.Current.Input.MultiTouch = value;
    }
}

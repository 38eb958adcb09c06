namespace AlienBox.Engine;

/// <summary>The system pointer: the desktop shows or hides it as this flag says.</summary>
public static class Cursor
{
    public static bool Visible
    {
        get => World.Current.Input.CursorVisible;
        set => World.Current.Input.CursorVisible = value;
    }
}

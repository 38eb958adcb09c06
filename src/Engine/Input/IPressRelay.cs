namespace AlienBox.Engine;

/// <summary>
/// A component that passes the presses on its object on to another object (a click relay). What the
/// relay's object draws is that object's own picture: it never hides it from the visibility rule.
/// </summary>
public interface IPressRelay
{
    /// <summary>The object the presses go on to, or null.</summary>
    SceneObject? RelayTarget { get; }
}

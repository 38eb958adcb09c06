namespace AlienBox.Engine;

/// <summary>A card the local layer shows in place of a real advertisement: something of the game's own.</summary>
public sealed record AdPromo(string Title, string Text, Color Colour);

namespace AlienBox.Engine;

/// <summary>What a message's argument holds: nothing, a text, a scene object, a whole number, a number, or any other value.</summary>
public enum MessageArgKind : byte { None, Text, SceneObject, Whole, Number, Other }

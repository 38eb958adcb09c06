namespace AlienBox.Engine;

public enum MessageArgKind : byte { None, Text, Object, Int, Float, Other }

namespace AlienBox.Engine;

/// <summary>What a flat renderer draws: the renderer reads it to pick its drawing path.</summary>
public enum FlatKind : byte { Sprite, AtlasSprite, Text }

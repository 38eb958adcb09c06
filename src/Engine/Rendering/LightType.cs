/*
 * Selects how a Light shines; Directional is zero, so it is the default.
 */
namespace AlienBox.Engine;

public enum LightType { Directional, Point }

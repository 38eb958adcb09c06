/*
 * Horizontal placement of a label; CanvasText starts with Center, not the zero value Left.
 */
namespace AlienBox.Engine;

public enum TextAlignment { Left, Center, Right }

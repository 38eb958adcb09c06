/*
 * Names a swipe's main axis and sign: positive Y is Up, too short or exactly diagonal is None.
 */
namespace AlienBox.Engine;

public enum SwipeDirection { None, Up, Down, Left, Right }

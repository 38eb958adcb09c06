/*
 * Gives the stage a Touch's finger is in this frame.
 */
namespace AlienBox.Engine;

public enum PointerPhase { Began, Moved, Stationary, Ended, Canceled }

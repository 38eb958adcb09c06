namespace AlienBox.Engine.Hosting;

/// <summary>The kinds of gesture a random player makes.</summary>
public enum Gesture { Tap, Drag, Swipe, Circle, LongPress, WayOn, Flick }

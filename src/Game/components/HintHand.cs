using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The hint hands ("hand", "hand1"): their fingertip is the object's position.</summary>
internal static class HintHand
{
    /// <summary>
    /// The hand of this name comes to point at <paramref name="target"/> in half a second: its fingertip
    /// near the bottom of the target's collider as the screen shows it (so that the hand hides little of
    /// it), at the hand's own depth.
    /// </summary>
    public static void PointAt(string handName, SceneObject target)
    {
        var hand = SceneObject.Named(handName).Transform;
        var col = target.Get<Collider>();
        var b = col.bounds;
        var onTarget = b.center - new Vector3(0f, b.extents.Y * 0.7f, 0f);
        var seen = DragPointer.ViewOf(target).WorldToScreenPoint(onTarget);
        var view = DragPointer.ViewOf(hand.Object);
        float depth = view.WorldToScreenPoint(hand.Position).Z;
        Tween.PauseAll(hand);
        hand.MoveLocal(view.ScreenToWorldPoint(new Vector3(seen.X, seen.Y, depth)), 0.5f);
    }
}

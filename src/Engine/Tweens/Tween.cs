namespace AlienBox.Engine;

/// <summary>The tween operations of a whole object, and the number of tweens running.</summary>
public static class Tween
{
    /// <summary>Pauses every tween of the object: moves, turns, scales and fades of its sprites and images.</summary>
    public static void PauseAll(Transform Transform) { if (Transform != null) Transform.world.Tweens.PauseAll(Transform); }

    public static void PlayAll(Transform Transform) { if (Transform != null) Transform.world.Tweens.PlayAll(Transform); }

    public static void KillAll(Transform Transform) { if (Transform != null) Transform.world.Tweens.KillAll(Transform); }

    /// <summary>Tweens of the current world that have not ended.</summary>
    public static int Count => World.Current.Tweens.Count;
}

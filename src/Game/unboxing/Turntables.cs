using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The two turntables of the unboxing: "Rotater" holds the six lower packs and takes its press on a mesh
/// collider, "Rotater1" holds the six upper boxes and takes it on a box collider. Each turns by dragging
/// through its <see cref="rotate_object"/>.
/// </summary>
public static class Turntables
{
    public const string Lower = "Rotater";
    public const string Upper = "Rotater1";

    /// <summary>Switches the lower turntable's turning and its press on (the child may turn it) or off.</summary>
    public static void SwitchLower(bool on) => Switch<MeshCollider>(Lower, on);

    /// <summary>The same for the upper turntable.</summary>
    public static void SwitchUpper(bool on) => Switch<BoxCollider>(Upper, on);

    // Both parts are found before either changes, so that a turntable missing one of them ends the step
    // untouched instead of half switched (turning without a press, or a press without turning). Then the
    // turning goes first and the collider second, as most of the unboxing's steps always wrote it; both
    // writes land in the same frame, so their order cannot be seen in play.
    private static void Switch<TCollider>(string table, bool on) where TCollider : Component
    {
        var o = SceneObject.Named(table);
        var turning = o.Get<rotate_object>();
        var collider = o.Get<TCollider>();
        turning.Enabled = on;
        collider.Enabled = on;
    }
}

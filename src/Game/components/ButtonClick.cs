/*
 * Turns a press and its release on this object into messages to one target, each sent only while
 * the component is enabled, the pointer is over some collider and a method name is set.
 */
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The click relay: one message when a press begins over its collider, another when it ends.</summary>
public class ButtonClick : Behaviour, IPressRelay
{
    public SceneObject? TargetObject;
    [MessageTo(nameof(TargetObject))] public string ActionUpMethodCall = "";
    [MessageTo(nameof(TargetObject))] public string ActionDownMethodCall = "";
    public string ItemDownParam = "-1";
    public string ItemUpParam = "-1";

    SceneObject? IPressRelay.RelayTarget => TargetObject;

    protected override void OnPress()
    {
        if (!Enabled || !PointerOverAnything()) return;
        if (string.IsNullOrEmpty(ActionDownMethodCall)) return;
        if (ItemDownParam == "-1") TargetObject!.Send(ActionDownMethodCall);
        else TargetObject!.Send(ActionDownMethodCall, ItemDownParam);
    }

    protected override void OnRelease()
    {
        if (!Enabled || !PointerOverAnything()) return;
        if (string.IsNullOrEmpty(ActionUpMethodCall)) return;
        // At "-1" the release hands over this object as the argument, where the press sends none.
        if (ItemUpParam == "-1") TargetObject!.Send(ActionUpMethodCall, Object);
        else TargetObject!.Send(ActionUpMethodCall, ItemUpParam);
    }

    /// <summary>
    /// Any collider the ray hits counts, not just this object's: a release over a different one
    /// passes, one over empty space does not.
    /// </summary>
    private static bool PointerOverAnything()
    {
        var m = Input.PointerPosition;
        var ray = Cameras.Main!.RayThrough(new System.Numerics.Vector2(m.X, m.Y));
        return Physics.CastRay(ray, out _);
    }
}

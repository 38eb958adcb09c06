/*
 * Turns a press and a release into named messages to TargetObject, which must be set once either
 * method name is non-empty.
 */
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The click relay: one message when a press begins over its collider, another when it ends.</summary>
public class ButtonClick : Behaviour
{
    public GameObject? TargetObject;
    public string ActionUpMethodCall = "";
    public string ActionDownMethodCall = "";
    public string ItemDownParam = "-1";
    public string ItemUpParam = "-1";

    protected override void OnMouseDown()
    {
        if (!enabled || !PointerOverAnything()) return;
        if (string.IsNullOrEmpty(ActionDownMethodCall)) return;
        // "-1" means no argument here; "3" would arrive as the string "3".
        if (ItemDownParam == "-1") TargetObject!.SendMessage(ActionDownMethodCall);
        else TargetObject!.SendMessage(ActionDownMethodCall, ItemDownParam);
    }

    protected override void OnMouseUp()
    {
        if (!enabled || !PointerOverAnything()) return;
        if (string.IsNullOrEmpty(ActionUpMethodCall)) return;
        // Unlike on the press, "-1" here passes this gameObject as the argument.
        if (ItemUpParam == "-1") TargetObject!.SendMessage(ActionUpMethodCall, gameObject);
        else TargetObject!.SendMessage(ActionUpMethodCall, ItemUpParam);
    }

    /// <summary>
    /// A hit on any collider along the main camera's ray counts, so a release over another object
    /// also passes.
    /// </summary>
    private static bool PointerOverAnything()
    {
        var m = Input.mousePosition;
        var ray = Camera.main!.ScreenPointToRay(new System.Numerics.Vector2(m.X, m.Y));
        return Physics.Raycast(ray, out _);
    }
}

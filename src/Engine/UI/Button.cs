namespace AlienBox.Engine;

/// <summary>
/// A button on the canvas. Its hit area is the first <see cref="CanvasElement"/> on its object (with any
/// raycast-target element below it). A click (a press that began on it and is released over it) sends
/// <see cref="method"/> to <see cref="target"/>, with <see cref="argument"/> when <see cref="hasArgument"/>
/// is set, else with no parameter.
/// </summary>
public sealed class Button : Component
{
    public SceneObject? target;
    public string method = "";
    public int argument;
    public bool hasArgument;
    public bool interactable = true;
    /// <summary>
    /// The way back of its panel: while the panel is the topmost modal element, the Escape key clicks it, so
    /// the key closes what the button closes, with the same sounds and log lines.
    /// </summary>
    public bool pressedByEscape;

    /// <summary>Held by a press that began on it and is over it now (the desktop may draw it pressed).</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Raised after the message of each click (code that builds canvases in code listens).</summary>
    public event Action<Button>? clicked;

    internal override void OnAttached() => world.UI.AddButton(this);
    internal override void OnDetached() { isPressed = false; world.UI.RemoveButton(this); }

    /// <summary>What a click does: the message, then the listeners; each fault is logged and stops only itself.</summary>
    public void Click()
    {
        var w = world;
        if (!string.IsNullOrEmpty(method))
        {
            if (target == null || !target.IsAlive) w.Log.Fault($"Button {Name}: no target for {method}");
            else w.Messages.Send(target, method, hasArgument ? MessageArg.Of(argument) : MessageArg.None);
        }
        var h = clicked;
        if (h == null) return;
        try { h(this); }
        catch (Exception e) { Guard.Report(w, this, "clicked", e); }
    }
}

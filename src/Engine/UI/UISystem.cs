using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// The screen-space canvas: every canvas and canvas element of the world, their drawing order, their
/// rectangles in logical pixels (1280x720, origin bottom-left) and hit tests, and the canvas's share
/// of the pointer (button presses and clicks). Canvas elements that take the pointer are hit before
/// world colliders: a press that lands on one never reaches the world.
/// </summary>
public sealed class UISystem
{
    public const float ScreenWidth = 1280f;
    public const float ScreenHeight = 720f;
    public static readonly ScreenRect Screen = new(0, 0, ScreenWidth, ScreenHeight);

    private readonly World _world;
    private readonly List<Canvas> _canvases = new(4);
    private readonly List<CanvasElement> _elements = new(64);
    private readonly List<Button> _buttons = new(16);
    private readonly List<CanvasElement> _scratch = new(64);
    private long _serial;
    private Button? _pressed;

    internal UISystem(World world) => _world = world;

    /// <summary>Every canvas element, in the order they were added (active or not).</summary>
    public IReadOnlyList<CanvasElement> Elements => _elements;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True from a press that landed on the canvas until the next press: the world does not get it.</summary>
    public bool PressOnCanvas { get; private set; }

    /// <summary>The button that the current press began on, or null.</summary>
    public Button? PressedButton => _pressed;

    internal void AddCanvas(Canvas c) { c.Serial = _serial++; _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddElement(CanvasElement e) { e.Serial = _serial++; _elements.Add(e); }
    internal void RemoveElement(CanvasElement e) => _elements.Remove(e);
    internal void AddButton(Button b) => _buttons.Add(b);

    internal void RemoveButton(Button b)
    {
        _buttons.Remove(b);
        if (_pressed == b) _pressed = null;
    }

    // ---- drawing order ----

    /// <summary>
    /// The elements to draw this frame, back to front: canvases by sorting order (equal orders in the
    /// order they were made), each tree depth first, a parent before its children, children in sibling
    /// order. Only enabled elements on active objects below an active canvas; a disabled element still
    /// lets its children draw.
    /// </summary>
    public void FillDrawList(List<CanvasElement> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled) Walk(c.Transform, into, true);
        }
    }

    private static void Walk(Transform t, List<CanvasElement> into, bool root)
    {
        var g = t.Object;
        if (!g.IsShownInScene) return;
        var comps = g.Components;
        if (!root)
        {
            // a canvas inside a canvas draws in its own turn
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Canvas && !comps[i].Destroyed) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasElement e && e.Enabled && !e.Destroyed) into.Add(e);
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], into, false);
    }

    private void SortCanvases()
    {
        // insertion sort: stable, almost free when nothing changed
        var a = _canvases;
        for (int i = 1; i < a.Count; i++)
        {
            var x = a[i];
            int j = i - 1;
            while (j >= 0 && Before(x, a[j])) { a[j + 1] = a[j]; j--; }
            a[j + 1] = x;
        }
    }

    private static bool Before(Canvas x, Canvas y) => x.sortingOrder < y.sortingOrder || (x.sortingOrder == y.sortingOrder && x.Serial < y.Serial);

    // ---- rectangles ----

    /// <summary>The element's rectangle on the screen, in logical pixels.</summary>
    public static ScreenRect GetScreenRect(CanvasElement element) => Compute(element, out _);

    private static ScreenRect Compute(CanvasElement e, out Vector2 scale)
    {
        var t = e.Transform;
        var g = e.Object;
        var parent = Screen;
        var parentScale = Vector2.One;
        var between = Vector2.One;
        bool onCanvas = g.GetOrNull<Canvas>() != null;
        var lp = t.LocalPosition;
        // the offset in the parent element's units: objects without a rectangle in between move and scale it too
        var v = e.anchoredPosition + new Vector2(lp.X, lp.Y);
        if (onCanvas) v = e.anchoredPosition;
        else
        {
            for (var p = t.Parent; p != null; p = p.Parent)
            {
                var pg = p.Object;
                var pe = pg.GetOrNull<CanvasElement>();
                if (pe != null) { parent = Compute(pe, out parentScale); break; }
                if (pg.GetOrNull<Canvas>() != null) break;
                var s = Abs2(p.LocalScale);
                var plp = p.LocalPosition;
                v = new Vector2(plp.X, plp.Y) + s * v;
                between *= s;
            }
        }
        var own = onCanvas ? Vector2.One : Abs2(t.LocalScale);
        var sp = parentScale * between;
        scale = sp * own;
        var offset = v * parentScale;
        Vector2 size, point;
        if (e.stretch)
        {
            var unscaled = new Vector2(sp.X == 0 ? 0 : parent.width / sp.X, sp.Y == 0 ? 0 : parent.height / sp.Y) + e.size;
            size = Vector2.Max(Vector2.Zero, unscaled * scale);
            point = parent.min + e.pivot * parent.size + offset;
        }
        else
        {
            size = Vector2.Max(Vector2.Zero, e.size * scale);
            point = parent.min + e.anchor * parent.size + offset;
        }
        var min = point - e.pivot * size;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    private static Vector2 Abs2(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    // ---- hit tests ----

    /// <summary>
    /// The topmost element under the point that takes the pointer (a raycast target, or the element of
    /// a button), or null. While a modal element is up only it and the elements below it can be hit.
    /// </summary>
    public CanvasElement? HitTest(Vector2 point)
    {
        FillDrawList(_scratch);
        var modal = TopModal(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var e = _scratch[i];
            if (!TakesPointer(e)) continue;
            if (modal != null && !e.Transform.IsChildOf(modal.Transform)) continue;
            if (Compute(e, out _).Contains(point)) return e;
        }
        return null;
    }

    private static bool TakesPointer(CanvasElement e)
    {
        if (e.raycastTarget) return true;
        var comps = e.Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && b.Enabled && !b.Destroyed) return true;
        return false;
    }

    private static CanvasElement? TopModal(List<CanvasElement> drawList)
    {
        for (int i = drawList.Count - 1; i >= 0; i--) if (drawList[i].modal) return drawList[i];
        return null;
    }

    /// <summary>True while a modal element is drawn (enabled, on an active object below an active canvas).</summary>
    public bool ModalElementActive()
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if (!e.modal || !e.IsActiveAndEnabled) continue;
            var c = e.canvas;
            if (c != null && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>The button a hit element belongs to: the first enabled button on it or above it in its canvas.</summary>
    public static Button? ButtonOf(CanvasElement? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button b && b.Enabled && !b.Destroyed) return b;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas && !comps[i].Destroyed) return null;
        }
        return null;
    }

    // ---- the canvas's share of the pointer ----

    /// <summary>Presses, holds and clicks on buttons; decides whether this frame's press belongs to the canvas.</summary>
    internal void DeliverPointer(InputSystem input)
    {
        var pos = input.RawPointerPosition;
        if (input.UiButtonDown)
        {
            ReleasePressed();
            var hit = HitTest(pos);
            PressOnCanvas = hit != null || ModalElementActive();
            var b = ButtonOf(hit);
            if (b != null && b.interactable) { _pressed = b; b.isPressed = true; }
        }
        else if (input.UiButton)
        {
            if (_pressed != null)
            {
                if (!Component.Alive(_pressed) || !_pressed.IsActiveAndEnabled) ReleasePressed();
                else _pressed.isPressed = ButtonOf(HitTest(pos)) == _pressed;
            }
        }
        else if (input.UiButtonUp)
        {
            var b = _pressed;
            ReleasePressed();
            if (b != null && Component.Alive(b) && b.IsActiveAndEnabled && b.interactable && ButtonOf(HitTest(pos)) == b)
                b.Click();
        }
    }

    /// <summary>
    /// The Escape key: it clicks the way back (<see cref="Button.pressedByEscape"/>) of the topmost modal element
    /// only, as a tap on it would; with no modal element up, or one without a way back, it does nothing.
    /// </summary>
    internal void DeliverKeys(InputSystem input)
    {
        if (!input.UiKeyPressed(Key.Escape)) return;
        FillDrawList(_scratch);
        var modal = TopModal(_scratch);
        if (modal == null) return;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.pressedByEscape || !Component.Alive(b) || !b.IsActiveAndEnabled || !b.interactable) continue;
            if (!b.Transform.IsChildOf(modal.Transform)) continue;
            if (_pressed == b) ReleasePressed(); // a press held on it ends with the click the key made
            b.Click();
            return;
        }
    }

    private void ReleasePressed()
    {
        if (_pressed != null) _pressed.isPressed = false;
        _pressed = null;
    }
}

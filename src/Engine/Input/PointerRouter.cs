using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// Press, drag and release over colliders, once a frame after sampling: the canvas first (a press on
/// a canvas element never reaches the world), then the first collider hit through the active cameras,
/// highest depth first. The pressed object's behaviours get OnPress, then OnDrag every frame
/// while the press is held (moved or not), then OnRelease wherever the pointer is by then. A pressed
/// object that is destroyed or deactivated gets nothing more. Swipe gestures are watched here too.
/// </summary>
public sealed class PointerRouter
{
    private readonly World _world;
    private readonly List<Behaviour> _receivers = new(8);
    private readonly List<SwipeGesture> _swipes = new(2);
    private readonly List<Camera> _cameras = new(4);
    private SceneObject? _pressed;

    internal PointerRouter(World world) => _world = world;

    /// <summary>The object the current press began on, while it gets the press's events.</summary>
    public SceneObject? PressedObject => _pressed;

    internal void AddSwipe(SwipeGesture s) => _swipes.Add(s);
    internal void RemoveSwipe(SwipeGesture s) => _swipes.Remove(s);

    internal void Deliver()
    {
        var input = _world.Input;
        _world.UI.DeliverPointer(input);
        _world.UI.DeliverKeys(input);

        if (input.WasPressed(0))
        {
            _pressed = null;
            if (!_world.UI.PressOnCanvas)
            {
                var hit = Pick(input.PointerPosition);
                if (hit != null)
                {
                    _pressed = hit.Object;
                    Send(LifecycleOp.Press);
                }
            }
        }
        else if (input.IsHeld(0)) Send(LifecycleOp.Drag);
        else if (input.WasReleased(0))
        {
            Send(LifecycleOp.Release);
            _pressed = null;
        }

        for (int i = 0; i < _swipes.Count; i++) _swipes[i].Watch(input, _world.Clock.RealTicks);
    }

    /// <summary>The collider a press at this screen point lands on (canvas not counted), or null.</summary>
    public Collider? Pick(Vector2 screenPoint) => Pick(screenPoint, out var hit) ? hit.collider : null;

    /// <summary>
    /// What a press at this screen point lands on (canvas not counted): the first collider hit through the
    /// active cameras, highest depth first, each against the layers it draws, as far as its far plane.
    /// </summary>
    public bool Pick(Vector2 screenPoint, out RayHit hit)
    {
        hit = default;
        if (!(screenPoint.X >= 0 && screenPoint.Y >= 0 && screenPoint.X <= _world.Cameras.ScreenWidth && screenPoint.Y <= _world.Cameras.ScreenHeight)) return false;
        _world.Cameras.FillActiveByDepth(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var ray = cam.RayThrough(screenPoint);
            // as far as the far plane, measured along the slanted ray
            float far = cam.farClipPlane - cam.nearClipPlane;
            float along = Vector3.Dot(ray.direction, cam.Transform.Forward);
            if (!(far > 0)) far = float.PositiveInfinity;
            else if (along > 1e-4f) far /= along;
            if (_world.Physics.CastRay(ray, out hit, far, cam.cullingMask & Layers.DefaultRayCastLayers))
            {
                _cameras.Clear();
                return true;
            }
        }
        _cameras.Clear();
        return false;
    }

    private void Send(LifecycleOp op)
    {
        var g = _pressed;
        if (g == null) return;
        if (!g.IsAlive || !g.IsShownInScene) { _pressed = null; return; }
        _receivers.Clear();
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.Destroyed && (op != LifecycleOp.Drag || b.Kind.HasDrag)) _receivers.Add(b);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!g.IsAlive || !g.IsShownInScene) { _pressed = null; break; }
            if (!b.Destroyed) _world.Behaviours.Call(b, op);
        }
        _receivers.Clear();
    }
}

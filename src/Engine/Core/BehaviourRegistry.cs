/*
 * Keeps behaviours in one list and drives their lifecycle through Call, which hands whatever a
 * handler throws to Guard.Report. Add announces a behaviour at once or queues it for FlushBatch;
 * StartPass then starts those already awake, and UpdatePass runs only started ones. The flags on
 * each Behaviour record what it has been told, and they are set before the matching handler runs,
 * so a handler that re-enters sees the new state. Destroying leaves the entry in the list until
 * Compact.
 */
namespace AlienBox.Engine;

/// <summary>Game behaviours in registration order: creation, enabling, scene start and the frame operation.</summary>
public sealed class BehaviourRegistry
{
    private readonly World _world;
    private readonly List<Behaviour> _all = new(256);
    private readonly List<Behaviour> _batch = new();
    private bool _dirty;

    internal BehaviourRegistry(World world) => _world = world;

    internal int Count => _all.Count;

    internal void Add(Behaviour b, bool notifyNow)
    {
        b.Registered = true;
        _all.Add(b);
        if (notifyNow) Created(b);
        else _batch.Add(b);
    }

    /// <summary>Tells a batch of freshly built behaviours (a scene or a prefab) that they exist.</summary>
    internal void FlushBatch()
    {
        if (_batch.Count == 0) return;
        // Copied and cleared before the calls, because an OnCreated handler may queue more
        // behaviours; those wait for the next flush instead of changing the list under the loop.
        var list = _batch.ToArray();
        _batch.Clear();
        foreach (var b in list) Created(b);
    }

    private void Created(Behaviour b)
    {
        if (b.Destroyed || b.Awoken) return;
        b.Awoken = true;
        Call(b, LifecycleOp.Created);
        // OnCreated may have switched the behaviour off, or toggled it and so already triggered
        // the notice through EnabledChanged; both are checked again here.
        if (b.IsActiveAndEnabled && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            Call(b, LifecycleOp.Enabled);
        }
    }

    internal void EnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !b.Object.IsShownInScene) return;
        Notify(b, b.Enabled);
    }

    internal void ActiveChanged(Behaviour b, bool active)
    {
        // Deactivation stops routines even when the behaviour is disabled or not yet awake;
        // EnabledChanged, by contrast, leaves them running.
        if (!active) _world.Routines.StopAll(b);
        if (!b.Awoken || !b.Enabled) return;
        Notify(b, active);
    }

    private void Notify(Behaviour b, bool on)
    {
        if (on == b.EnabledNotified) return;
        b.EnabledNotified = on;
        Call(b, on ? LifecycleOp.Enabled : LifecycleOp.Disabled);
    }

    internal void Destroying(Behaviour b)
    {
        _world.Routines.StopAll(b);
        // OnDisabled comes before OnDestroyed, and only if the last notice was OnEnabled.
        if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Call(b, LifecycleOp.Disabled);
        }
        if (b.Awoken) Call(b, LifecycleOp.Destroyed);
        _dirty = true;
    }

    /// <summary>Start of every behaviour that is active and enabled and has not started.</summary>
    internal void StartPass()
    {
        // Count is read again each turn, so an awake behaviour added by an OnSceneStart handler
        // starts in this same pass.
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.Started || b.Destroyed || !b.Awoken || !b.IsActiveAndEnabled) continue;
            // Set even without an OnSceneStart override, since UpdatePass skips whatever has not
            // started.
            b.Started = true;
            if (b.Kind.HasStart) Call(b, LifecycleOp.SceneStart);
        }
    }

    /// <summary>The frame operation of every started, enabled behaviour on an active object.</summary>
    internal void UpdatePass()
    {
        // The count is fixed first, so behaviours added by an OnFrame handler wait for the next
        // pass. Compact must not run inside this loop: a shorter list would put the index out of
        // range.
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _all[i];
            if (!b.Kind.HasUpdate || !b.Started || b.Destroyed || !b.IsActiveAndEnabled) continue;
            Call(b, LifecycleOp.Frame);
        }
    }

    internal void Compact()
    {
        if (!_dirty) return;
        _all.RemoveAll(static b => b.Destroyed);
        _dirty = false;
    }

    internal void Call(Behaviour b, LifecycleOp op)
    {
        try
        {
            switch (op)
            {
                case LifecycleOp.Created: b.OnCreated(); break;
                case LifecycleOp.Enabled: b.OnEnabled(); break;
                case LifecycleOp.Disabled: b.OnDisabled(); break;
                case LifecycleOp.SceneStart: b.OnSceneStart(); break;
                case LifecycleOp.Frame: b.OnFrame(); break;
                case LifecycleOp.Destroyed: b.OnDestroyed(); break;
                case LifecycleOp.Press: b.OnPress(); break;
                case LifecycleOp.Drag: b.OnDrag(); break;
                case LifecycleOp.Release: b.OnRelease(); break;
            }
        }
        catch (Exception e)
        {
            Guard.Report(_world, b, OpName(op), e);
        }
    }

    internal void CallTrigger(Behaviour b, Collider other, bool enter)
    {
        try
        {
            if (enter) b.OnContactEnter(other); else b.OnContactExit(other);
        }
        catch (Exception e)
        {
            Guard.Report(_world, b, enter ? "OnContactEnter" : "OnContactExit", e);
        }
    }

    private static string OpName(LifecycleOp op) => op switch
    {
        LifecycleOp.Created => "OnCreated",
        LifecycleOp.Enabled => "OnEnabled",
        LifecycleOp.Disabled => "OnDisabled",
        LifecycleOp.SceneStart => "OnSceneStart",
        LifecycleOp.Frame => "OnFrame",
        LifecycleOp.Destroyed => "OnDestroyed",
        LifecycleOp.Press => "OnPress",
        LifecycleOp.Drag => "OnDrag",
        _ => "OnRelease",
    };
}

internal enum LifecycleOp : byte { Created, Enabled, Disabled, SceneStart, Frame, Destroyed, Press, Drag, Release }

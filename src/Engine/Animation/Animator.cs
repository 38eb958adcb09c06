namespace AlienBox.Engine;

/// <summary>
/// Plays key-frame clips on the objects below it, one named state at a time, on game time (held while
/// time stands still). Enabling it (or showing its object) starts <see cref="defaultState"/> from its
/// beginning; <see cref="Play(string)"/> switches at once. Evaluated by the engine every frame after the
/// tweens, so the transforms really move.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = new();
    /// <summary>The state started when the animator is enabled; empty: none (it waits for Play).</summary>
    public string defaultState = "";
    public float speed = 1f;
    /// <summary>Count real time instead of game time.</summary>
    public bool useUnscaledTime;

    private AnimatorState? _state;
    private double _ticks; // time into the state, in clock ticks times speed
    private bool _fresh;
    private bool _pendingDefault = true;
    private Transform?[] _targets = Array.Empty<Transform?>();
    private IColored?[] _colored = Array.Empty<IColored?>();
    private AnimationClip? _boundClip;

    /// <summary>The state playing, or null.</summary>
    public string? CurrentStateName => _state?.name;
    public AnimationClip? CurrentClip => _state?.clip;

    /// <summary>Seconds into the state (looping clips keep counting).</summary>
    public float CurrentTime => (float)(_ticks / Clock.TicksPerSecond);

    /// <summary>Time into the state over its clip's length (1 at the end of the first play; more while looping).</summary>
    public float normalizedTime => _state?.clip is { } c ? CurrentTime / c.length : 0f;

    /// <summary>A clip that does not loop has reached its end.</summary>
    public bool IsFinished => _state?.clip is { loop: false } c && CurrentTime >= c.length;

    public bool IsPlaying(string stateName) => _state != null && _state.name == stateName;

    public bool HasState(string stateName) => Find(stateName) != null;

    /// <summary>Starts a state from its beginning. An unknown name is one log line and changes nothing.</summary>
    public void Play(string stateName) => Play(stateName, 0f);

    /// <summary>Starts a state at a fraction of its clip's length (0: the beginning).</summary>
    public void Play(string stateName, float normalizedStart)
    {
        var s = Find(stateName);
        if (s == null)
        {
            var w = OwnerWorld ?? World.CurrentOrNull;
            w?.Log.Fault($"{Name}: Animator has no state \"{stateName}\"");
            return;
        }
        EnterState(s, normalizedStart);
    }

    /// <summary>Leaves the current state; the objects stay where it put them.</summary>
    public void StopPlayback()
    {
        _state = null;
        _pendingDefault = false;
    }

    private AnimatorState? Find(string stateName)
    {
        var list = states;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].name == stateName) return list[i];
        return null;
    }

    private void EnterState(AnimatorState s, float normalizedStart)
    {
        _state = s;
        _pendingDefault = false;
        float len = s.clip?.length ?? 0f;
        _ticks = float.IsFinite(normalizedStart) && normalizedStart > 0f ? (double)normalizedStart * len * Clock.TicksPerSecond : 0;
        _fresh = true;
    }

    internal override void OnAttached() => world.Animation.Register(this);
    internal override void OnDetached() => world.Animation.Unregister(this);
    internal override void OnEnabledChanged() { if (Enabled) _pendingDefault = true; }
    internal override void OnActiveInHierarchyChanged(bool active) { if (active) _pendingDefault = true; }

    /// <summary>One frame: start the default state if due, advance, and pose the objects.</summary>
    internal void Advance(World w)
    {
        if (!IsActiveAndEnabled) return;
        if (_pendingDefault)
        {
            _pendingDefault = false;
            if (!string.IsNullOrEmpty(defaultState))
            {
                var s = Find(defaultState);
                if (s != null) EnterState(s, 0f);
                else w.Log.Fault($"{Name}: Animator has no state \"{defaultState}\"");
            }
        }
        var st = _state;
        var clip = st?.clip;
        if (st == null || clip == null) return;
        if (_fresh) _fresh = false;
        else
        {
            long dt = useUnscaledTime ? w.Clock.RealDeltaTicks : w.Clock.DeltaTicks;
            if (dt == 0) return; // held: the pose has not changed
            _ticks += dt * (double)speed * st.speed;
            if (_ticks < 0) _ticks = 0;
        }
        double lengthTicks = (double)clip.length * Clock.TicksPerSecond;
        double at = _ticks;
        if (clip.loop) { at %= lengthTicks; }
        else if (at > lengthTicks) at = lengthTicks;
        Pose(clip, (float)(at / Clock.TicksPerSecond));
    }

    private void Pose(AnimationClip clip, float t)
    {
        if (_boundClip != clip) Bind(clip);
        var tracks = clip.TrackArray;
        for (int i = 0; i < tracks.Length; i++)
        {
            var target = _targets[i];
            if (target == null || target.Destroyed) continue;
            var tr = tracks[i];
            var v = tr.Evaluate(t);
            switch (tr.property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: target.LocalAngles = v; break;
                case AnimatedProperty.LocalScale: target.LocalScale = v; break;
                case AnimatedProperty.Alpha:
                {
                    var c = _colored[i];
                    if (c == null) break;
                    var col = c.color;
                    col.a = Math.Clamp(v.X, 0f, 1f);
                    c.color = col;
                    break;
                }
            }
        }
    }

    /// <summary>Finds each track's object once per clip; a path that is not there is one log line and its track is skipped.</summary>
    private void Bind(AnimationClip clip)
    {
        _boundClip = clip;
        var tracks = clip.TrackArray;
        _targets = new Transform?[tracks.Length];
        _colored = new IColored?[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var tr = tracks[i];
            var target = tr.path.Length == 0 ? Transform : Transform.FindChild(tr.path);
            if (target == null)
            {
                (OwnerWorld ?? World.CurrentOrNull)?.Log.Fault($"{Name}: Animator clip \"{clip.Name}\" finds no object \"{tr.path}\"");
                continue;
            }
            _targets[i] = target;
            if (tr.property == AnimatedProperty.Alpha)
            {
                _colored[i] = target.Object.GetOrNull<IColored>();
                if (_colored[i] == null)
                    (OwnerWorld ?? World.CurrentOrNull)?.Log.Fault($"{Name}: Animator clip \"{clip.Name}\": \"{target.Name}\" has nothing coloured to fade");
            }
        }
    }
}

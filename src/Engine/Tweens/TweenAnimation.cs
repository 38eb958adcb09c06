using System.Numerics;

namespace AlienBox.Engine;

/// <summary>
/// A tween set up in a scene file: it plays when the object is enabled (autoPlay) or when told to, and
/// destroying the component ends its tween. Rotations take the shortest way round; a fade works on the
/// sprite or image of the same object.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenKind kind = TweenKind.LocalMove;
    public Vector3 endValue;
    public float endAlpha;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutExpo;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    /// <summary>The end value is added to the start value.</summary>
    public bool relative;
    /// <summary>Plays each time the component is enabled (unless it is already playing).</summary>
    public bool autoPlay = true;

    private TweenHandle _tween;
    private Vector4 _start;
    private bool _hasStart;

    /// <summary>The tween playing now (inactive when none).</summary>
    public TweenHandle tween => _tween;

    protected internal override void OnEnabled()
    {
        if (autoPlay) Play();
    }

    protected internal override void OnDestroyed() => Kill();

    /// <summary>Starts the tween, or lets a paused one go on.</summary>
    public void Play()
    {
        if (_tween.IsActive) { _tween.Play(); return; }
        if (Object == null || !IsAlive) return;
        TweenHandle h;
        switch (kind)
        {
            case TweenKind.Move: h = Transform.Move(endValue, duration); break;
            case TweenKind.LocalMove: h = Transform.MoveLocal(endValue, duration); break;
            case TweenKind.Rotate: h = Transform.RotateTo(endValue, duration); break;
            case TweenKind.LocalRotate: h = Transform.RotateLocalTo(endValue, duration); break;
            case TweenKind.LocalTurn: h = Transform.RotateLocalAdd(endValue, duration); break;
            case TweenKind.Scale: h = Transform.ScaleTo(endValue, duration); break;
            default:
            {
                var colored = GetOrNull<IColored>();
                if (colored == null)
                {
                    world.Log.Fault($"{Name}: TweenAnimation has no sprite or image to fade");
                    return;
                }
                h = colored.FadeTo(endAlpha, duration);
                break;
            }
        }
        h.SetDelay(delay).SetEase(ease).SetLoops(loops, loopType).SetRelative(relative);
        if (h.IsActive) h.T!.Animation = this;
        _tween = h;
    }

    /// <summary>Puts the object back where the last play started and plays again, delay included.</summary>
    public void Restart()
    {
        Kill();
        if (_hasStart && IsAlive) WriteStart();
        Play();
    }

    public void Pause() => _tween.Pause();

    /// <summary>Ends the tween where it is.</summary>
    public void Kill()
    {
        _tween.Kill();
        _tween = default;
    }

    internal void TweenBegan(Vector4 start)
    {
        _start = start;
        _hasStart = true;
    }

    private void WriteStart()
    {
        var v = new Vector3(_start.X, _start.Y, _start.Z);
        switch (kind)
        {
            case TweenKind.Move: Transform.Position = v; break;
            case TweenKind.LocalMove: Transform.LocalPosition = v; break;
            case TweenKind.Rotate: Transform.Angles = v; break;
            case TweenKind.LocalRotate: Transform.LocalAngles = v; break;
            case TweenKind.LocalTurn: Transform.LocalRotation = new Quaternion(_start.X, _start.Y, _start.Z, _start.W); break;
            case TweenKind.Scale: Transform.LocalScale = v; break;
            default:
            {
                var colored = GetOrNull<IColored>();
                if (colored != null) { var c = colored.color; c.a = _start.X; colored.color = c; }
                break;
            }
        }
    }
}

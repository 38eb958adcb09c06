using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The name the button's events are spelled with")]
public delegate void ButtonHandlerDelegate(SpriteButton source);

/// <summary>
/// The game's button: follows one press on its collider, switches down / up / pressed sprites, plays a
/// sound at each change, grows slightly while held, and on a release over it sends its message to the
/// target. With <see cref="plain"/> set it is the plain variant, which always sends no parameter.
/// </summary>
public class SpriteButton : Behaviour
{
    public Camera? viewCamera;
    public string buttonDownSprite = "button_down";
    public string buttonUpSprite = "button_up";
    public string buttonPressedSprite = "button_up";
    public int buttonDownSpriteId = -1;
    public int buttonUpSpriteId = -1;
    public int buttonPressedSpriteId = -1;
    public AudioClip? buttonDownSound;
    public AudioClip? buttonUpSound;
    public AudioClip? buttonPressedSound;
    public SceneObject? targetObject;
    [MessageTo(nameof(targetObject))] public string messageName = "";
    public string messageParam = "-1";
    /// <summary>The plain variant: no <see cref="messageParam"/>, the message goes without a parameter.</summary>
    public bool plain;
    /// <summary>
    /// The button answers one completed press in the scene's life (set in the scene for a button whose
    /// routine must run once: the cover, a lock's open button, the way on). Once its message has gone it
    /// takes no new press: no grow, no sound, no picture, no message. Enabling it again does not wake it.
    /// </summary>
    public bool once;

    public event ButtonHandlerDelegate? ButtonPressedEvent;
    public event ButtonHandlerDelegate? ButtonAutoFireEvent;
    public event ButtonHandlerDelegate? ButtonDownEvent;
    public event ButtonHandlerDelegate? ButtonUpEvent;

    public AtlasSprite? sprite;
    public bool buttonDown;
    public float targetScale = 1.1f;
    public float scaleTime = 0.05f;
    public float pressedWaitTime = 0.3f;

    private Collider? _collider;
    private AudioSource? _audio;
    // a once-only button whose press has been answered
    private bool _spent;

    // a mouse press followed by the routine: where it was let go, when that happened while the routine
    // was busy growing or shrinking the button (a quick tap, then a press elsewhere, must still count)
    private bool _followingMouse;
    private bool _released;
    private Vector2 _releasedAt;

    // the button's size when no press holds it, how many press routines are running, and the size the
    // grow last gave it (to tell whether anything else has sized the button since)
    private Vector3 _ownScale;
    private int _pressesFollowed;
    private Vector3 _grownScale;

    protected override void OnEnabled()
    {
        buttonDown = false;
        _followingMouse = false;
    }

    protected override void OnSceneStart()
    {
        // the camera whose rays are tested: one above the button, the 2D camera, else the main one
        if (viewCamera == null)
        {
            for (var t = Transform; t != null && viewCamera == null; t = t.Parent)
                viewCamera = t.Object.GetOrNull<Camera>();
            if (viewCamera == null && FlatCamera.Instance != null) viewCamera = FlatCamera.Instance.GetOrNull<Camera>();
            viewCamera ??= Cameras.Main;
        }
        // the sprite and the ids of its three pictures
        sprite = GetOrNull<AtlasSprite>();
        if (sprite != null) UpdateSpriteIds();
        // a collider for the presses to hit, flat like the sprite
        _collider = GetOrNull<Collider>();
        if (_collider == null)
        {
            var box = Object.Add<BoxCollider>();
            box.size = new Vector3(box.size.X, box.size.Y, 0.2f);
            _collider = box;
        }
        // a source for the sounds, if the button has any
        _audio = GetOrNull<AudioSource>();
        if (_audio == null && (buttonDownSound != null || buttonPressedSound != null || buttonUpSound != null))
        {
            _audio = Object.Add<AudioSource>();
            _audio.playOnAwake = false;
        }
    }

    public void UpdateSpriteIds()
    {
        if (sprite == null) return;
        buttonDownSpriteId = ResolveId(buttonDownSprite);
        buttonUpSpriteId = ResolveId(buttonUpSprite);
        buttonPressedSpriteId = ResolveId(buttonPressedSprite);
    }

    private int ResolveId(string spriteName) =>
        string.IsNullOrEmpty(spriteName) || sprite?.collection == null ? -1 : sprite.collection.GetSpriteIdByName(spriteName);

    protected override void OnFrame()
    {
        if (_spent) return;
        if (buttonDown)
        {
            if (_followingMouse && !_released && Input.WasReleased(0))
            {
                var m = Input.PointerPosition;
                _released = true;
                _releasedAt = new Vector2(m.X, m.Y);
            }
            return;
        }
        if (Input.MultiTouch)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var touch = Input.TouchAt(i);
                if (touch.Phase != PointerPhase.Began) continue;
                if (!HitsUncovered(touch.Position)) continue;
                StartRoutine(coHandleButtonPress(touch.FingerId));
                return;
            }
        }
        if (Input.WasPressed(0))
        {
            var p = Input.PointerPosition;
            if (HitsUncovered(new Vector2(p.X, p.Y))) StartRoutine(coHandleButtonPress(-1));
        }
    }

    // The pointer at this screen point is over the button's own enabled collider, whatever lies in front.
    private bool Over(Vector2 screen) =>
        _collider != null && _collider.Enabled && _collider.CastRay(viewCamera!.RayThrough(screen), out _, float.PositiveInfinity);

    // The button's own collider is hit and nothing lies in front of it. Rays pass through a disabled
    // collider, so a button whose collider is switched off does not answer (the locks gate their
    // open buttons this way).
    private bool HitsUncovered(Vector2 screen)
    {
        var ray = viewCamera!.RayThrough(screen);
        var col = _collider ??= GetOrNull<Collider>();
        if (col == null || !col.Enabled || !col.CastRay(ray, out var hit, 1e8f)) return false;
        return !Physics.CastRay(ray, out _, hit.distance - 0.01f);
    }

    public void PlaySound(AudioClip? clip)
    {
        if (_audio != null && clip != null) _audio.PlayOnce(clip);
    }

    private void SetSprite(int id)
    {
        if (id != -1 && sprite != null) sprite.SetSprite(id);
    }

    public IEnumerator<Wait> coHandleButtonPress(int fingerId)
    {
        // from here on the button follows this press alone
        buttonDown = true;
        _followingMouse = fingerId == -1;
        _released = false;
        bool pressed = true;
        // The button's own size: the one it has when no press holds it. A press that began while another
        // was still being followed (the button was switched off and on again in between) must not take
        // the grown size for its own.
        if (_pressesFollowed++ == 0) _ownScale = Transform.LocalScale;
        var defaultScale = _ownScale;
        try
        {
            // it grows under the finger
            if (targetScale != 1f) yield return Wait.For(coScale(defaultScale, 1f, targetScale));
            // and says so: the down sound, the down picture, the down event
            PlaySound(buttonDownSound);
            SetSprite(buttonDownSpriteId);
            ButtonDownEvent?.Invoke(this);
            // once a frame until the press ends: leaving the button lets it go up, coming back presses it again
            while (true)
            {
                Vector2 cursor;
                if (fingerId == -1)
                {
                    if (_released)
                    {
                        // Let go while the button was still growing (a quick flick): the press ends where it
                        // was let go. Let go away from the button, it goes up as a finger sliding off does:
                        // back to its size, the up sound, the up picture, the up event.
                        if (pressed && !Over(_releasedAt))
                        {
                            if (targetScale != 1f) yield return Wait.For(coScale(defaultScale, targetScale, 1f));
                            PlaySound(buttonUpSound);
                            SetSprite(buttonUpSpriteId);
                            ButtonUpEvent?.Invoke(this);
                            pressed = false;
                        }
                        break;
                    }
                    if (!Input.IsHeld(0)) break;
                    var m = Input.PointerPosition;
                    cursor = new Vector2(m.X, m.Y);
                }
                else
                {
                    if (Input.TouchCount == 0) break;
                    bool found = false;
                    cursor = default;
                    for (int i = 0; i < Input.TouchCount; i++)
                    {
                        var t = Input.TouchAt(i);
                        if (t.FingerId != fingerId) continue;
                        if (t.Phase == PointerPhase.Ended || t.Phase == PointerPhase.Canceled) break;
                        cursor = t.Position;
                        found = true;
                    }
                    if (!found) break;
                }
                bool over = Over(cursor);
                if (pressed && !over)
                {
                    if (targetScale != 1f) yield return Wait.For(coScale(defaultScale, targetScale, 1f));
                    PlaySound(buttonUpSound);
                    SetSprite(buttonUpSpriteId);
                    ButtonUpEvent?.Invoke(this);
                    pressed = false;
                }
                else if (!pressed && over)
                {
                    if (targetScale != 1f) yield return Wait.For(coScale(defaultScale, 1f, targetScale));
                    PlaySound(buttonDownSound);
                    SetSprite(buttonDownSpriteId);
                    ButtonDownEvent?.Invoke(this);
                    pressed = true;
                }
                if (pressed) ButtonAutoFireEvent?.Invoke(this);
                yield return Wait.Frame;
            }
            _followingMouse = false;
            // released away from the button: nothing happens
            if (!pressed)
            {
                buttonDown = false;
                yield break;
            }
            // released over it: it shrinks back with the pressed sound and picture
            if (targetScale != 1f) yield return Wait.For(coScale(defaultScale, targetScale, 1f));
            PlaySound(buttonPressedSound);
            SetSprite(buttonPressedSpriteId);
            _spent = once;
            // the message to the target: plain, with its text, or with the button itself
            if (targetObject != null)
            {
                if (plain) targetObject.Send(messageName);
                else if (messageParam != "-1") targetObject.Send(messageName, messageParam);
                else targetObject.Send(messageName, Object);
            }
            // the up and pressed events, for anything listening
            ButtonUpEvent?.Invoke(this);
            ButtonPressedEvent?.Invoke(this);
            // the pressed picture stays a moment; a receiver may have hidden the button, then there is no moment
            if (Object.IsShownInScene) yield return Wait.For(LocalWaitForSeconds(pressedWaitTime));
            // and the button is ready for the next press
            SetSprite(buttonUpSpriteId);
            buttonDown = false;
        }
        finally
        {
            // However the press ended (its object hidden or taken away in the middle of a grow, say), the
            // button is its own size again, unless something else has sized it since the grow last did.
            if (--_pressesFollowed == 0 && targetScale != 1f && Transform.LocalScale == _grownScale) Transform.LocalScale = _ownScale;
        }
    }

    public IEnumerator<Wait> coScale(Vector3 defaultScale, float startScale, float endScale)
    {
        float t0 = Clock.SinceStart;
        while (true)
        {
            float elapsed = Clock.SinceStart - t0;
            if (elapsed >= scaleTime) break;
            float k = MathUtil.Lerp(startScale, endScale, MathUtil.Clamp01(elapsed / scaleTime));
            Transform.LocalScale = _grownScale = defaultScale * k;
            yield return Wait.Frame;
        }
        Transform.LocalScale = _grownScale = defaultScale * endScale;
    }

    public IEnumerator<Wait> LocalWaitForSeconds(float seconds)
    {
        float t0 = Clock.SinceStart;
        while (Clock.SinceStart - t0 < seconds) yield return Wait.Frame;
    }
}

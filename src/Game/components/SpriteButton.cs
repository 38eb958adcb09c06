using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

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
    public GameObject? targetObject;
    public string messageName = "";
    public string messageParam = "-1";
    /// <summary>The plain variant: no <see cref="messageParam"/>, the message goes without a parameter.</summary>
    public bool plain;

    public event ButtonHandlerDelegate? ButtonPressedEvent;
    public event ButtonHandlerDelegate? ButtonAutoFireEvent;
    public event ButtonHandlerDelegate? ButtonDownEvent;
    public event ButtonHandlerDelegate? ButtonUpEvent;

    public ToolkitSprite? sprite;
    public bool buttonDown;
    public float targetScale = 1.1f;
    public float scaleTime = 0.05f;
    public float pressedWaitTime = 0.3f;

    private Collider? _collider;
    private AudioSource? _audio;

    protected override void OnEnable() => buttonDown = false;

    protected override void Start()
    {
        // 1. the camera whose rays are tested
        if (viewCamera == null)
        {
            for (var t = transform; t != null && viewCamera == null; t = t.parent)
                viewCamera = t.gameObject.GetComponent<Camera>();
            if (viewCamera == null && ToolkitCamera.Instance != null) viewCamera = ToolkitCamera.Instance.GetComponent<Camera>();
            viewCamera ??= Camera.main;
        }
        // 2. the sprite and its ids
        sprite = GetComponent<ToolkitSprite>();
        if (sprite != null) UpdateSpriteIds();
        // 3. a collider to be hit
        _collider = GetComponent<Collider>();
        if (_collider == null)
        {
            var box = gameObject.AddComponent<BoxCollider>();
            box.size = new Vector3(box.size.X, box.size.Y, 0.2f);
            _collider = box;
        }
        // 4. a source for the sounds
        _audio = GetComponent<AudioSource>();
        if (_audio == null && (buttonDownSound != null || buttonPressedSound != null || buttonUpSound != null))
        {
            _audio = gameObject.AddComponent<AudioSource>();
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

    protected override void Update()
    {
        if (buttonDown) return;
        if (Input.multiTouchEnabled)
        {
            for (int i = 0; i < Input.touchCount; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.phase != TouchPhase.Began) continue;
                if (!HitsUncovered(touch.position)) continue;
                StartRoutine(coHandleButtonPress(touch.fingerId));
                return;
            }
        }
        if (Input.GetMouseButtonDown(0))
        {
            var p = Input.mousePosition;
            if (HitsUncovered(new Vector2(p.X, p.Y))) StartRoutine(coHandleButtonPress(-1));
        }
    }

    // The button's own collider is hit and nothing lies in front of it. Rays pass through a disabled
    // collider, so a button whose collider is switched off does not answer (the locks gate their
    // open buttons this way).
    private bool HitsUncovered(Vector2 screen)
    {
        var ray = viewCamera!.ScreenPointToRay(screen);
        var col = _collider ??= GetComponent<Collider>();
        if (col == null || !col.enabled || !col.Raycast(ray, out var hit, 1e8f)) return false;
        return !Physics.Raycast(ray, out _, hit.distance - 0.01f);
    }

    public void PlaySound(AudioClip? clip)
    {
        if (_audio != null && clip != null) _audio.PlayOneShot(clip);
    }

    private void SetSprite(int id)
    {
        if (id != -1 && sprite != null) sprite.SetSprite(id);
    }

    public IEnumerator<Wait> coHandleButtonPress(int fingerId)
    {
        // 1. following this press
        buttonDown = true;
        bool pressed = true;
        var defaultScale = transform.localScale;
        // 2.
        if (targetScale != 1f) yield return Wait.For(coScale(defaultScale, 1f, targetScale));
        // 3.
        PlaySound(buttonDownSound);
        SetSprite(buttonDownSpriteId);
        ButtonDownEvent?.Invoke(this);
        // 4. once a frame until the press ends
        while (true)
        {
            Vector2 cursor;
            if (fingerId == -1)
            {
                if (!Input.GetMouseButton(0)) break;
                var m = Input.mousePosition;
                cursor = new Vector2(m.X, m.Y);
            }
            else
            {
                if (Input.touchCount == 0) break;
                bool found = false;
                cursor = default;
                for (int i = 0; i < Input.touchCount; i++)
                {
                    var t = Input.GetTouch(i);
                    if (t.fingerId != fingerId) continue;
                    if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) break;
                    cursor = t.position;
                    found = true;
                }
                if (!found) break;
            }
            var ray = viewCamera!.ScreenPointToRay(cursor);
            bool over = _collider != null && _collider.enabled && _collider.Raycast(ray, out _, float.PositiveInfinity);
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
        // 5. released away from the button
        if (!pressed)
        {
            buttonDown = false;
            yield break;
        }
        // 6. released over it
        if (targetScale != 1f) yield return Wait.For(coScale(defaultScale, targetScale, 1f));
        PlaySound(buttonPressedSound);
        SetSprite(buttonPressedSpriteId);
        // 7. the message
        if (targetObject != null)
        {
            if (plain) targetObject.SendMessage(messageName);
            else if (messageParam != "-1") targetObject.SendMessage(messageName, messageParam);
            else targetObject.SendMessage(messageName, gameObject);
        }
        // 8.
        ButtonUpEvent?.Invoke(this);
        ButtonPressedEvent?.Invoke(this);
        // 9. a receiver may have hidden the button
        if (gameObject.activeInHierarchy) yield return Wait.For(LocalWaitForSeconds(pressedWaitTime));
        // 10.
        SetSprite(buttonUpSpriteId);
        buttonDown = false;
    }

    public IEnumerator<Wait> coScale(Vector3 defaultScale, float startScale, float endScale)
    {
        float t0 = Time.realtimeSinceStartup;
        while (true)
        {
            float elapsed = Time.realtimeSinceStartup - t0;
            if (elapsed >= scaleTime) break;
            float k = MathUtil.Lerp(startScale, endScale, MathUtil.Clamp01(elapsed / scaleTime));
            transform.localScale = defaultScale * k;
            yield return Wait.Frame;
        }
        transform.localScale = defaultScale * endScale;
    }

    public IEnumerator<Wait> LocalWaitForSeconds(float seconds)
    {
        float t0 = Time.realtimeSinceStartup;
        while (Time.realtimeSinceStartup - t0 < seconds) yield return Wait.Frame;
    }
}

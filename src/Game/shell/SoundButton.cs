using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The main menu's sound on / off button: the sprite button on the same object sends <see cref="Toggle"/>;
/// its pictures follow the switch (the on picture while sound is on, the off picture while it is off).
/// </summary>
public class SoundButton : Behaviour
{
    public string onSprite = "sound_on";
    public string offSprite = "sound_off";

    private SpriteButton? _button;

    protected override void OnSceneStart()
    {
        _button = GetOrNull<SpriteButton>();
        Show(SoundSwitch.On);
    }

    public void Toggle() => Show(SoundSwitch.Toggle());

    private void Show(bool on)
    {
        var name = on ? onSprite : offSprite;
        // the picture now, and the button's three pictures, so that a press and its release keep it
        var sprite = GetOrNull<AtlasSprite>();
        if (sprite != null) sprite.spriteName = name;
        var b = _button ??= GetOrNull<SpriteButton>();
        if (b == null) return;
        b.buttonUpSprite = b.buttonDownSprite = b.buttonPressedSprite = name;
        b.UpdateSpriteIds();
    }
}

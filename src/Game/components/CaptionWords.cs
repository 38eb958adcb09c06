using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The words over a caption's ribbon: the ribbon is a sprite the game swaps on the parent's renderer, the
/// words are this object's text, the string named after the ribbon sprite, in the current language. They
/// follow the ribbon's fade and show only while the ribbon does.
/// </summary>
public class CaptionWords : Behaviour
{
    private SpriteRenderer? _ribbon;
    private TextSprite? _words;
    private Sprite? _shown;

    protected override void OnCreated()
    {
        _ribbon = Transform.Parent?.Object.GetOrNull<SpriteRenderer>();
        _words = GetOrNull<TextSprite>();
        Follow();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (_ribbon == null || _words == null) return;
        var sprite = _ribbon.sprite;
        if (!ReferenceEquals(sprite, _shown))
        {
            _shown = sprite;
            _words.text = sprite?.Name ?? "";
        }
        _words.Enabled = sprite != null && _ribbon.Enabled;
        var c = _words.color;
        c.a = _ribbon.color.a;
        _words.color = c;
    }
}

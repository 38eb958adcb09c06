using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>
/// The camera button of the gallery's final view: a press flashes the screen white, plays the shutter and
/// saves a photo of the dance (the game's picture without the banner and the buttons) in the pictures
/// folder. When the folder will not take it, a small "could not save" sign shows for two seconds. A press
/// while the last photo is still being saved does nothing, so a child's quick double tap makes one photo.
/// </summary>
public class PhotoButton : Behaviour
{
    /// <summary>How long the "could not save" sign stays.</summary>
    public const float SignSeconds = 2f;

    /// <summary>The white picture over the whole screen that flashes (a canvas image, see-through at rest).</summary>
    public Image? flash;
    /// <summary>How long the flash takes to fade.</summary>
    public float flashSeconds = 0.45f;
    /// <summary>The "could not save" sign, hidden at rest.</summary>
    public SceneObject? sign;
    /// <summary>The shutter's click, played on this object's own audio source.</summary>
    public AudioClip? shutter;
    /// <summary>The layer of the buttons, which the photo leaves out.</summary>
    public string buttonsLayer = "UI";

    private bool _developing;
    private RoutineHandle _signRoutine;

    /// <summary>Sent by the button on this object.</summary>
    public void Snap()
    {
        if (_developing) return;
        _developing = true;
        if (flash != null)
        {
            flash.color = flash.color.WithAlpha(1f);
            flash.FadeTo(0f, flashSeconds);
        }
        if (shutter != null) GetOrNull<AudioSource>()?.PlayOnce(shutter);
        Photos.Take(this, Layers.Mask(buttonsLayer), Developed);
    }

    private void Developed(PhotoResult result)
    {
        _developing = false;
        switch (result.Outcome)
        {
            case PhotoOutcome.Saved:
                Log.Write("Photo saved: " + result.Path);
                break;
            case PhotoOutcome.NotSaved:
                Log.Write("Photo: could not save (" + result.Reason + ")");
                ShowSign();
                break;
            default:
                Log.Write("Photo: no picture (" + result.Reason + ")");
                break;
        }
    }

    private void ShowSign()
    {
        if (sign == null) return;
        // a second failure while the sign is up keeps it up for its own two seconds
        StopRoutine(_signRoutine);
        sign.Show();
        _signRoutine = StartRoutine(HideSign());
    }

    private IEnumerator<Wait> HideSign()
    {
        yield return Wait.Seconds(SignSeconds);
        sign!.Hide();
    }
}

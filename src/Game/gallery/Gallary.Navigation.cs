using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// The next button's two presses (the clue note, then the final view) and the way home.
[LoadsScene(Menu)]
[SpawnsPrefab(LoadingPanel.Prefab, typeof(FadeScreen))]
public partial class Gallary
{
    /// <summary>
    /// Set by the second press: the final view has begun, the clue note must not come back over it, and
    /// later presses of next do nothing.
    /// </summary>
    private bool _finalView;

    /// <summary>The next button: the first press ends the dressing with the clue note, the second opens the final view.</summary>
    public IEnumerator<Wait> Next()
    {
        if (count == 5)
        {
            // The dressing ends: panels away, the pointing figure steps in where the doll stood.
            count = 3;
            Show(ui, false);
            img!.Hide();
            character!.Transform.MoveLocal(new Vector3(-0.04f, -1.36f, -1.69f), 0.1f);
            doll!.Hide();
            // the figure that takes the doll's place wears what the child put on the doll
            DressPointer();
            character.Get<Animator>().Play("Pointing");
            yield return Wait.Seconds(1.5f);
            // A second press during these waits has already opened the final view: the note stays away,
            // and the pointing figure goes as it would have.
            if (_finalView)
            {
                character.Hide();
                yield break;
            }

            // The clue note grows and drifts to the middle.
            slip!.Show();
            slip.Transform.ScaleTo(new Vector3(1.3f, 1.25f, 1f), 2f);
            slip.Transform.MoveLocal(Vector3.Zero, 9f);
            yield return Wait.Seconds(1f);
            if (_finalView)
            {
                slip.Hide();
                character.Hide();
                yield break;
            }

            character.Hide();
            StartRoutine(nameof(texts)); // by name: the second press stops it by name
            Log.Write("count->" + count);
        }
        else if (count == 3)
        {
            // The button stays in reach until the final view has begun, 1.5 s after the advertisement has
            // closed: a press then must not bring a second advertisement.
            if (_finalView) yield break;
            _finalView = true;
            StopRoutine(nameof(texts));
            slip!.Hide();
            // The clue texts hide the dressing room; a press before they have done so must not leave it
            // in the middle of the final view.
            Galary!.Hide();
            foreach (var wait in LoadingPanel.AroundFullScreenAdvert()) yield return wait;

            // The final view: the next button leaves, home grows, the 2D camera starts zooming out, and
            // the dancer comes dressed as the doll.
            maincam!.Transform.MoveLocal(Vector3.Zero, 0.1f);
            SceneObject.Named("Next").Transform.MoveLocal(new Vector3(400f, 2.69f, 0f), 0.001f);
            SoundManager.instance!.PlaySingle(SoundManager.instance.click);
            Show(ui, false);
            img!.Hide();
            cam = true;
            // home waits above the first dance at the top left: as the view widens it comes in from the left
            // edge, never through the banner (from x -23, y 14.68 it slid in under it)
            var home = SceneObject.Named("Home").Transform;
            home.MoveLocal(FinalHome, 0.1f);
            home.ScaleTo(new Vector3(4f, 4f, 4f), 0.1f);
            DressDancer();
        }
    }

    private static readonly Vector3 FinalHome = new(-30f, 11.64f, 0f);

    /// <summary>The clue texts fade in on the note one after the other, overlapping.</summary>
    public IEnumerator<Wait> texts()
    {
        yield return Wait.Seconds(1f);
        Galary!.Hide();
        yield return Wait.Seconds(0.5f);
        for (int n = 0; n < ClueTexts.Length; n++)
        {
            SceneObject.Named(ClueTexts[n]).Get<FlatRenderer>().FadeTo(1f, 5f);
            if (n < ClueTexts.Length - 1) yield return Wait.Seconds(2f);
        }
    }

    private const string Menu = "MainMenu";

    private static readonly string[] ClueTexts = { "P-Text-1", "P-Text-2", "P-Text-3", "P-Text-4", "P-Text-5" };

    /// <summary>The home button: back to the main menu (after this frame), with the video network's advertisement.</summary>
    public void HomeButton()
    {
        Scenes.Load(Menu);
        AdsHandler.Instance.ShowVideoAdDirect();
        SoundManager.instance!.PlaySingle(SoundManager.instance.click);
    }
}

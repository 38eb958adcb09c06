using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

// The next button's two presses (the clue note, then the final view) and the way home.
public partial class Gallary
{
    /// <summary>Set by the second press: the final view has begun, and the clue note must not come back over it.</summary>
    private bool _finalView;

    /// <summary>The next button: the first press ends the dressing with the clue note, the second opens the final view.</summary>
    public IEnumerator<Wait> Next()
    {
        if (count == 5)
        {
            // The dressing ends: panels away, the pointing figure steps in where the doll stood.
            count = 3;
            Show(ui, false);
            img!.SetActive(false);
            character!.transform.MoveLocal(new Vector3(-0.04f, -1.36f, -1.69f), 0.1f);
            doll!.SetActive(false);
            character.GetComponent<Animator>()!.Play("Pointing");
            yield return Wait.Seconds(1.5f);
            // A second press during these waits has already opened the final view: the note stays away,
            // and the pointing figure goes as it would have.
            if (_finalView)
            {
                character.SetActive(false);
                yield break;
            }

            // The clue note grows and drifts to the middle.
            slip!.SetActive(true);
            slip.transform.ScaleTo(new Vector3(1.3f, 1.25f, 1f), 2f);
            slip.transform.MoveLocal(Vector3.Zero, 9f);
            yield return Wait.Seconds(1f);
            if (_finalView)
            {
                slip.SetActive(false);
                character.SetActive(false);
                yield break;
            }

            character.SetActive(false);
            StartRoutine(nameof(texts)); // by name: the second press stops it by name
            Debug.Log("count->" + count);
        }
        else if (count == 3)
        {
            _finalView = true;
            StopRoutine(nameof(texts));
            slip!.SetActive(false);
            // The clue texts hide the dressing room; a press before they have done so must not leave it
            // in the middle of the final view.
            Galary!.SetActive(false);
            var panel = Instantiate(Resources.Load("LoadingCanvas")!);
            var fade = panel.GetComponent<FadeScreen>()!;
            fade.FadeInLoadingScreen(0.1f);
            yield return Wait.Seconds(0.1f);

            AdsHandler.Instance.ShowIntestitialApplovin();
            yield return Wait.Seconds(0.4f);

            fade.FadeOutLoadingScreen(1.4f);
            yield return Wait.Seconds(1.1f);

            // The final view: the next button leaves, home grows, the 2D camera starts zooming out.
            maincam!.transform.MoveLocal(Vector3.Zero, 0.1f);
            GameObject.Find("Next")!.transform.MoveLocal(new Vector3(400f, 2.69f, 0f), 0.001f);
            SoundManager.instance!.PlaySingle(SoundManager.instance.click);
            Show(ui, false);
            img!.SetActive(false);
            cam = true;
            var home = GameObject.Find("Home")!.transform;
            home.MoveLocal(new Vector3(-23f, 14.68f, 0f), 0.1f);
            home.ScaleTo(new Vector3(4f, 4f, 4f), 0.1f);
        }
    }

    /// <summary>The clue texts fade in on the note one after the other, overlapping.</summary>
    public IEnumerator<Wait> texts()
    {
        yield return Wait.Seconds(1f);
        Galary!.SetActive(false);
        yield return Wait.Seconds(0.5f);
        for (int n = 0; n < ClueTexts.Length; n++)
        {
            GameObject.Find(ClueTexts[n])!.GetComponent<FlatRenderer>()!.FadeTo(1f, 5f);
            if (n < ClueTexts.Length - 1) yield return Wait.Seconds(2f);
        }
    }

    private static readonly string[] ClueTexts = { "P-Text-1", "P-Text-2", "P-Text-3", "P-Text-4", "P-Text-5" };

    /// <summary>The home button: back to the main menu (after this frame), with the video network's advertisement.</summary>
    public void HomeButton()
    {
        SceneManager.LoadScene("MainMenu");
        AdsHandler.Instance.ShowVideoAdDirect();
        SoundManager.instance!.PlaySingle(SoundManager.instance.click);
    }
}

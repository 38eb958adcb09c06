using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The consent screen: the two pages, and the play button that stores the consent.</summary>
public class Policy : Behaviour
{
    public int MainMenuSceneNumber;
    public string MainMenuSceneName = "MainMenu";
    public bool CallSceneWithName = true;

    public void PrivacyPolicy() => Application.OpenURL(GameConfig.Current.PrivacyPolicyUrl);

    public void TermsAndCondition() => Application.OpenURL(GameConfig.Current.TermsUrl);

    public void LetsPlay()
    {
        // the consent screen's own jingle: the menu loads 0.1 s later and would cut off a source of this
        // scene, so the sound player, which outlives the load, plays the clip on an object of its own
        var source = GameObject.Find("LetPlay")!.GetComponent<AudioSource>()!;
        if (SoundManager.instance is { } player && source.clip is { } clip) player.PlayIndependentSound(clip);
        else source.Play();
        // 2.
        StartRoutine("PlaySound");
    }

    public IEnumerator<Wait> PlaySound()
    {
        // 1.
        yield return Wait.Seconds(0.1f);
        // 2.
        StoredSettings.SetInt("GDPR", 1);
        // 3.
        AdMediation.UserConsent(true);
        // 4.
        if (CallSceneWithName) SceneManager.LoadScene(MainMenuSceneName);
        else SceneManager.LoadScene(MainMenuSceneNumber);
    }
}

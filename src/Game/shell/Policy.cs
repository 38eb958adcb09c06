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
        // 1. the consent screen's own sound
        GameObject.Find("LetPlay")!.GetComponent<AudioSource>()!.Play();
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

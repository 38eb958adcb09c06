using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The consent screen: the two pages, and the play button that stores the consent.</summary>
public class Policy : Behaviour
{
    public int MainMenuSceneNumber;
    [SceneName] public string MainMenuSceneName = "MainMenu";
    public bool CallSceneWithName = true;

    public void PrivacyPolicy() => Pages.Open(GameConfig.Current.PrivacyPolicyUrl);

    public void TermsAndCondition() => Pages.Open(GameConfig.Current.TermsUrl);

    public void LetsPlay()
    {
        // the consent screen's own jingle: the menu loads 0.1 s later and would cut off a source of this
        // scene, so the sound player, which outlives the load, plays the clip on an object of its own
        var source = SceneObject.Named("LetPlay").Get<AudioSource>();
        if (SoundManager.instance is { } player && source.clip is { } clip) player.PlayIndependentSound(clip);
        else source.Play();
        // the consent is stored and the menu loaded a moment later
        StartRoutine(PlaySound());
    }

    public IEnumerator<Wait> PlaySound()
    {
        yield return Wait.Seconds(0.1f);
        // the one stored setting: the player accepted the privacy notice
        StoredSettings.SetInt("GDPR", 1);
        // the ad networks hear the answer before the first advertisement
        AdMediation.UserConsent(true);
        if (CallSceneWithName) Scenes.Load(MainMenuSceneName);
        else Scenes.Load(MainMenuSceneNumber);
    }
}

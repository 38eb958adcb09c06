using System.Numerics;
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The maker's logo for three seconds, then the consent screen or the main menu.</summary>
[LoadsScene(Menu)]
[LoadsScene(Consent)]
public class SplashScreen : Behaviour
{
    private const string Menu = "MainMenu";
    private const string Consent = "GDPR Consent Quendle";

    protected override void OnSceneStart()
    {
        // the logo and "Kids" move in
        SceneObject.Named("quendle").Transform.MoveLocal(new Vector3(0f, 2f, 0f), 1f);
        SceneObject.Named("Kids").Transform.MoveLocal(new Vector3(0f, -0.87f, 0f), 1f);
        // the logo's own animation
        SceneObject.Named("quendle").Get<Animator>().Enabled = true;
        // three seconds of the maker's screen, then on
        StartRoutine(st());
    }

    public IEnumerator<Wait> st()
    {
        yield return Wait.Seconds(3f);
        // consent given once: straight to the menu
        if (StoredSettings.GetInt("GDPR") == 1) Scenes.Load(Menu);
        else Scenes.Load(Consent);
    }
}

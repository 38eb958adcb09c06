using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The loading panel ("LoadingCanvas") put up around a full-screen advertisement.</summary>
public static class LoadingPanel
{
    /// <summary>The panel's prefab: the code that puts it up says so with <c>[SpawnsPrefab(LoadingPanel.Prefab, typeof(FadeScreen))]</c>.</summary>
    public const string Prefab = "LoadingCanvas";

    /// <summary>
    /// The panel fades in over 0.1 s; then the advertisement is asked for; 0.4 s later the panel starts a
    /// 1.4 s fade-out, and 1.1 s into it the step is done: the caller's next step (a scene load, the final
    /// view) comes 1.6 s after the start, 0.3 s before the panel has faded out. The caller's routine runs
    /// these waits as its own: <c>foreach (var wait in AroundFullScreenAdvert()) yield return wait;</c>
    /// </summary>
    public static IEnumerable<Wait> AroundFullScreenAdvert()
    {
        var fade = Component.Spawn(Prefabs.Load(Prefab)!).Get<FadeScreen>();
        fade.FadeInLoadingScreen(0.1f);
        yield return Wait.Seconds(0.1f);

        // the panel is up whether or not an advertisement shows: the caller goes on either way
        AdsHandler.Instance.ShowIntestitialApplovin();
        yield return Wait.Seconds(0.4f);

        fade.FadeOutLoadingScreen(1.4f);
        yield return Wait.Seconds(1.1f);
    }
}

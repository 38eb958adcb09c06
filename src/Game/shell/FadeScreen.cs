/*
 * Both public methods hand a target alpha to one helper, so LoadingPanel's routine picks only
 * direction and seconds, and does the waiting itself.
 */
using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The loading panel: fades its two images in and out together.</summary>
[NeedsChild(Backdrop, typeof(Image))]
[NeedsChild(Alien, typeof(Image))]
public class FadeScreen : Behaviour
{
    private const string Backdrop = "Panel/LoadingImg";
    /// <summary>
    /// This path runs through the backdrop's, so renaming LoadingImg means changing both constants.
    /// </summary>
    private const string Alien = "Panel/LoadingImg/Image";

    public void FadeInLoadingScreen(float time) => Fade(1f, time);

    public void FadeOutLoadingScreen(float time) => Fade(0f, time);

    private void Fade(float alpha, float time)
    {
        Transform.Child(Backdrop).Object.Get<Image>().FadeTo(alpha, time);
        Transform.Child(Alien).Object.Get<Image>().FadeTo(alpha, time);
    }
}

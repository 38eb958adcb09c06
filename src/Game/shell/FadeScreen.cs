using AlienBox.Engine;

namespace AlienBox.Game;

/// <summary>The loading panel: fades its two images in and out together.</summary>
public class FadeScreen : Behaviour
{
    public void FadeInLoadingScreen(float time) => Fade(1f, time);

    public void FadeOutLoadingScreen(float time) => Fade(0f, time);

    private void Fade(float alpha, float time)
    {
        Transform.Child("Panel/LoadingImg").Object.Get<Image>().FadeTo(alpha, time);
        Transform.Child("Panel/LoadingImg/Image").Object.Get<Image>().FadeTo(alpha, time);
    }
}

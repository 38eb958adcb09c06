namespace AlienBox.Engine;

/// <summary>The standard easing curves. A tween that sets none eases out exponentially.</summary>
public enum Ease
{
    /// <summary>
    /// Being first makes it the default value of the enum; tweens ease out only because
    /// TweenEngine.Start and TweenAnimation set OutExpo themselves.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

using engine;
using engine.ui;

namespace pomdrift.game.ui;

/// <summary>
/// The timer bar of the challenge offer and of the retry offer: it empties along an in-sine curve (slowly at
/// first, then faster) and stays white while at least 80 % of the time remains, then shades to red.
/// </summary>
public static class ChallengeTimerBar
{
    /// <summary>The share of the time below which the bar starts to redden.</summary>
    public const float RED_FROM = 0.8f;

    /// <param name="percent">the remaining fraction of the time</param>
    public static void Show(Image? bar, float percent)
    {
        if (bar is null) return;
        var (fill, color) = Look(percent);
        bar.FillAmount = fill;
        bar.Color = color;
    }

    public static (float fill, Color color) Look(float percent)
    {
        float fill = Easing.Evaluate(Ease.InSine, MathUtil.Clamp01(percent));
        float a = MathUtil.Clamp01(Easing.Evaluate(Ease.InSine, MathF.Min(percent / RED_FROM, 1f)));
        return (fill, new Color(1f, a, a, 1f));
    }
}

/*
 * Turns a tween's linear progress into eased progress. Tween.Fraction passes localTime / Duration
 * with the tween's Ease to Evaluate, and RelativeTween and ToTween scale their change by the
 * result. LoopType is read by Tween.SetElapsed between repetitions, to choose Rewind or
 * ContinueIncrementally.
 */
namespace TinyQuest.Platform.Tweens;

public enum Ease { Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InBack, OutBack }

public enum LoopType
{
    /// <summary>Each repetition starts again from the beginning (relative changes are undone first).</summary>
    Restart,
    /// <summary>Each repetition continues from where the previous one ended.</summary>
    Incremental,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Both ends are exact whatever the curve, so rounding in the sine or power formulas cannot
        // leave a finished repetition slightly off its end value.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float c1 = 1.70158f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            // Dips below 0 before rising: t = 0.5 gives about -0.088. OutBack mirrors it and
            // overshoots to about 1.088, so callers must accept fractions outside 0 to 1.
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            default: return t;
        }
    }
}

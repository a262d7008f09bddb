/*
 * Turns a share of a tween's time into a share of its way by arithmetic alone, with no state kept
 * between calls. Evaluate settles both ends itself, then picks the formula; OutBounce goes on to
 * Bounce.
 */
namespace Blockhold.Engine.Tweens;

/// <summary>The ease curves: each maps 0..1 of the time to 0..1 of the way (the back and elastic curves overshoot).</summary>
public static class Easing
{
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        // OutElastic's formula gives about 1.0005 at t = 1, so without this cut it would end just
        // past the target.
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            // Negative until t passes Back / (Back + 1), about 0.63: t = 0.5 gives about -0.09.
            case Ease.InBack: return t * t * ((Back + 1) * t - Back);
            case Ease.OutBack: { float u = t - 1; return u * u * ((Back + 1) * u + Back) + 1; }
            case Ease.InOutBack:
                return t < 0.5f
                    ? 2 * t * 2 * t * ((BackInOut + 1) * 2 * t - BackInOut) * 0.5f
                    : ((2 * t - 2) * (2 * t - 2) * ((BackInOut + 1) * (2 * t - 2) + BackInOut) + 2) * 0.5f;
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            // A value outside the enum plays as linear.
            default: return t;
        }
    }

    /// <summary>
    /// Since n is d squared, neighbouring arcs meet at 1: at t = 2 / d the second gives 0.25 +
    /// 0.75, the third 0.0625 + 0.9375.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

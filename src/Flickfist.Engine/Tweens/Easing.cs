/*
 * Turns a tween's linear progress into the fraction by which its value is blended from start to
 * end, clamping progress to 0..1 first.
 */
namespace Flickfist.Engine;

public static class Easing
{
    /// <summary>The curve every tween uses unless told otherwise: quick start, soft landing.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t)
    {
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                // Overshoots before settling: t = 0.5 gives about 1.088, so eased values can pass
                // the target.
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.OutBounce:
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1 / d1) return n1 * t * t;
                // Each later arc shifts t to its own low point and lifts it: t = 0.5 becomes about
                // -0.045, giving about 0.766.
                if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            default: return t;
        }
    }
}

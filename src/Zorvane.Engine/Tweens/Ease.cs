namespace Zorvane.Engine;

/// <summary>
/// Easing curves, numbered as content stores them: 0 unset (the default ease, out-quad), 1 linear, then the in, out
/// and in-out forms of sine, quad, cubic, quart, quint, expo, circ, elastic, back and bounce, then the four flash forms.
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear = 1,
    InSine = 2, OutSine = 3, InOutSine = 4,
    InQuad = 5, OutQuad = 6, InOutQuad = 7,
    InCubic = 8, OutCubic = 9, InOutCubic = 10,
    InQuart = 11, OutQuart = 12, InOutQuart = 13,
    InQuint = 14, OutQuint = 15, InOutQuint = 16,
    InExpo = 17, OutExpo = 18, InOutExpo = 19,
    InCirc = 20, OutCirc = 21, InOutCirc = 22,
    InElastic = 23, OutElastic = 24, InOutElastic = 25,
    InBack = 26, OutBack = 27, InOutBack = 28,
    InBounce = 29, OutBounce = 30, InOutBounce = 31,
    Flash = 32, InFlash = 33, OutFlash = 34, InOutFlash = 35,
}

/// <summary>
/// Evaluates an <see cref="Ease"/> at a progress t in [0, 1]. Every curve gives 0 at t = 0; every curve but the
/// flash forms with an even flash count gives 1 at t = 1. Back and elastic overshoot on purpose.
/// </summary>
/// <remarks>
/// Parameters: for back, <c>overshoot</c> is the overshoot (default 1.70158). For elastic, <c>overshoot</c> is the
/// amplitude (default and minimum 1) and <c>period</c> the period as a fraction of the duration (default 0.3, 0.45
/// for in-out). For the flash forms, <c>overshoot</c> is the number of flashes, rounded, at least 1 (default 1): the
/// value runs back and forth between start and end that many times, so an odd count ends at the end and an even count
/// back at the start; each leg is linear (flash), eased in (in-flash), eased out (out-flash) or in-out (in-out flash).
/// NaN parameters mean "the curve's default".
/// </remarks>
public static class Easing
{
    /// <summary>The ease used when a tween's ease is <see cref="Ease.Unset"/>.</summary>
    public const Ease Default = Ease.OutQuad;

    public const float DefaultBackOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = float.NaN)
    {
        if (ease == Ease.Unset) ease = Default;
        if (t <= 0f) return 0f;
        if (t >= 1f) return ease is >= Ease.Flash and <= Ease.InOutFlash ? FlashEnd(overshoot) : 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = t - 1f; return 1f + 16f * u * u * u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InElastic: return InElastic(t, overshoot, period, 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshoot, period, 0.3f);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * InElastic(2f * t, overshoot, period, 0.45f)
                    : 1f - 0.5f * InElastic(2f - 2f * t, overshoot, period, 0.45f);
            case Ease.InBack: { float s = BackOf(overshoot); return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = BackOf(overshoot); float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                float s = BackOf(overshoot) * 1.525f;
                if (t < 0.5f) { float a = 2f * t; return 0.5f * a * a * ((s + 1f) * a - s); }
                float b = 2f * t - 2f;
                return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return Flash(ease, t, overshoot);
            default:
                return Evaluate(Default, t);
        }
    }

    private static float BackOf(float overshoot) => float.IsNaN(overshoot) ? DefaultBackOvershoot : overshoot;

    private static float InElastic(float t, float amplitude, float period, float defaultPeriod)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float p = float.IsNaN(period) || period <= 0f ? defaultPeriod : period;
        float a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        float s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static int FlashCount(float overshoot) =>
        float.IsNaN(overshoot) ? 1 : Math.Max(1, (int)MathF.Round(overshoot, MidpointRounding.AwayFromZero));

    private static float FlashEnd(float overshoot) => FlashCount(overshoot) % 2 == 1 ? 1f : 0f;

    private static float Flash(Ease ease, float t, float overshoot)
    {
        int n = FlashCount(overshoot);
        float s = t * n;
        int leg = (int)s;
        float f = s - leg;
        f = ease switch
        {
            Ease.InFlash => f * f,
            Ease.OutFlash => -f * (f - 2f),
            Ease.InOutFlash => f < 0.5f ? 2f * f * f : -1f + (4f - 2f * f) * f,
            _ => f,
        };
        return leg % 2 == 0 ? f : 1f - f;
    }
}

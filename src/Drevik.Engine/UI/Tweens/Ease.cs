/*
 * Maps linear progress to eased progress with a stateless polynomial per curve; Tween.Advance
 * feeds the result to Vector2.Lerp.
 */
namespace Drevik.Engine.UI.Tweens;

public static class Ease
{
    /// <summary>The eased progress for a linear progress t in 0..1 (0 and 1 map to themselves).</summary>
    public static float Evaluate(Easing easing, float t)
    {
        t = Math.Clamp(t, 0, 1);
        switch (easing)
        {
            case Easing.InQuad:
                return t * t;
            case Easing.OutQuad:
                return 1 - (1 - t) * (1 - t);
            case Easing.InOutQuad:
                return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Easing.OutCubic:
                return 1 - (1 - t) * (1 - t) * (1 - t);
            case Easing.InOutCubic:
                return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Easing.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                float u = t - 1;
                // With u running from -1 to 0, the curve peaks at about 1.1 near t = 0.58 before
                // returning to 1, so callers must accept results above 1.
                return 1 + c3 * u * u * u + c1 * u * u;
            default:
                return t;
        }
    }
}

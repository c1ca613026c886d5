using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Flags;

/// <summary>
/// Where a pointer at something in the arena sits on screen: over it while it is in view inside the margin, else
/// pinned to the screen's edge with an arrow toward it; faint near the middle of the screen, where it is in plain view.
/// </summary>
/// <param name="Position">Anchor on screen, 0..1 from the bottom left.</param>
/// <param name="Arrow">The arrow shows.</param>
/// <param name="ArrowRadians">The arrow's turn about the screen normal: the way toward the target.</param>
/// <param name="Alpha">Opacity, 0.2 to 1.</param>
public readonly record struct IndicatorPlacement(Vector2 Position, bool Arrow, float ArrowRadians, float Alpha)
{
    /// <summary>The placement for a target at viewport point <paramref name="v"/> (z its depth), keeping <paramref name="margin"/> of the screen free.</summary>
    public static IndicatorPlacement For(Vector3 v, float margin)
    {
        float x = v.X - 0.5f, y = v.Y - 0.5f;
        if (v.Z < 0f)
        {
            // Behind the camera the projection mirrors: the target is the other way.
            x = -x;
            y = -y;
        }
        float alpha = v.Z > 0f ? Math.Clamp(4f * MathF.Max(MathF.Abs(v.X - 0.5f), MathF.Abs(v.Y - 0.5f)), 0.2f, 1f) : 1f;
        float inner = 0.5f - margin;
        if (v.Z >= 0f && MathF.Abs(x) <= inner && MathF.Abs(y) <= inner)
            return new IndicatorPlacement(new Vector2(x + 0.5f, y + 0.5f), false, 0f, alpha);

        float angle = MathF.Atan2(-y, -x);
        Vector2 edge;
        if (MathF.Abs(x) > MathF.Abs(y))
            edge = new Vector2(x > 0f ? 1f - margin : margin, Math.Clamp(y / x * MathF.Sign(x) * 0.5f + 0.5f, margin, 1f - margin));
        else if (y != 0f)
            edge = new Vector2(Math.Clamp(x / y * MathF.Sign(y) * 0.5f + 0.5f, margin, 1f - margin), y > 0f ? 1f - margin : margin);
        else
            // Straight behind: no side to lean to; the bottom of the screen, under the crosshair.
            edge = new Vector2(0.5f, margin);
        return new IndicatorPlacement(edge, true, angle, alpha);
    }
}

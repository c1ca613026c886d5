using System.Numerics;

namespace Drevik.Engine.UI;

/// <summary>
/// Scales a layout authored for a reference resolution to the real screen, matching the width, the height
/// or a blend of the two.
/// </summary>
public sealed class CanvasScaler
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 matches the width, 1 the height; in between blends the two on a logarithmic scale.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit.</summary>
    /// <remarks>
    /// The logarithmic blend keeps the result symmetric: a screen twice as wide and half as tall as the
    /// reference scales by 1 at a match of 0.5, where a linear blend would give 1.25.
    /// </remarks>
    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
            return 1;
        float match = Math.Clamp(MatchWidthOrHeight, 0, 1);
        float logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }
}

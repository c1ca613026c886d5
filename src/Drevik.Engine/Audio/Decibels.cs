namespace Drevik.Engine.Audio;

/// <summary>Conversions between decibels and linear amplitude gain.</summary>
public static class Decibels
{
    /// <summary>The level that counts as off: at or below it the gain is exactly 0.</summary>
    public const float Silence = -80;

    public static float ToGain(float decibels) =>
        decibels <= Silence ? 0 : MathF.Pow(10, decibels / 20);

    public static float FromGain(float gain) =>
        gain <= 0 ? Silence : Math.Max(Silence, 20 * MathF.Log10(gain));
}

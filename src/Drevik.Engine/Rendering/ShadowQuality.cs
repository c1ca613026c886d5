namespace Drevik.Engine.Rendering;

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowQuality
{
    Off,

    /// <summary>A few hard samples per pixel: cheap, with stepped edges.</summary>
    Low,

    /// <summary>Many blended samples per pixel: soft edges.</summary>
    High,
}

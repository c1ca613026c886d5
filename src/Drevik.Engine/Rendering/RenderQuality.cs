namespace Drevik.Engine.Rendering;

/// <summary>How much the 3D frame does beyond the plain lit scene.</summary>
public enum RenderQuality
{
    /// <summary>One sun, ambient light from above and below, fog and the sky's gradient: the cheapest frame.</summary>
    Low,

    /// <summary>Adds surface detail, block edges, point lights, rim light, the sun's disc and moving clouds.</summary>
    Medium,

    /// <summary>Adds a sharper shadow map and tone mapping with bloom round glowing parts.</summary>
    High,
}

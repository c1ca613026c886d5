namespace Drevik.Engine.Rendering;

/// <summary>How a surface looks: a base colour, optionally a texture, lit (flat-shaded) or unlit.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Unlit surfaces show their colour exactly, ignoring lights and shadows.</summary>
    public bool Unlit { get; set; }

    /// <summary>Flat shading per face (the default) or smooth shading along the mesh normals.</summary>
    public bool FlatShading { get; set; } = true;

    /// <summary>0..1 of the colour added on top of the lighting, so a surface glows in the dark.</summary>
    public float Emission { get; set; }

    public static Material Lit(Color color) => new() { Color = color };

    public static Material UnlitColor(Color color) => new() { Color = color, Unlit = true };
}

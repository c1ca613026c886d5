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

    /// <summary>
    /// A tiling texture laid over the surface by its world position from the three axes' directions (so meshes
    /// need no texture coordinates), mid-grey leaving the colour as it is; from the medium quality on.
    /// </summary>
    public Texture? Detail { get; set; }

    /// <summary>Metres one repeat of <see cref="Detail"/> covers.</summary>
    public float DetailScale { get; set; } = 2f;

    /// <summary>Repeats per second the detail slides by, one layer each way (ripples on water); zero keeps it still.</summary>
    public System.Numerics.Vector2 DetailMotion { get; set; }

    /// <summary>
    /// Draws a thin bright line along the edges of each face, whose texture coordinates run 0..1 across it, so
    /// blocks read at any distance; from the medium quality on.
    /// </summary>
    public bool Edges { get; set; }

    /// <summary>0..1 of <see cref="RimColor"/> lighting the outline of the shape against what is behind it; from the medium quality on.</summary>
    public float Rim { get; set; }

    public Color RimColor { get; set; } = Color.White;

    public static Material Lit(Color color) => new() { Color = color };

    public static Material UnlitColor(Color color) => new() { Color = color, Unlit = true };
}

using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>
/// One line of text in the scene, centred on this object (name tags over characters, labels). Upright and turned
/// to the camera by default; hidden by whatever stands in front of it.
/// </summary>
public sealed class TextRenderer : Renderer
{
    public TextRenderer()
    {
        Shadows = ShadowMode.Off;
    }

    public string Text { get; set; } = "";

    /// <summary>Height of the line in world units, scaled by the object's scale.</summary>
    public float Size { get; set; } = 0.3f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A plate behind the text, grown by <see cref="Padding"/>; clear for none.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Margin of the plate round the text, as a fraction of <see cref="Size"/>.</summary>
    public float Padding { get; set; } = 0.15f;

    public BillboardMode Mode { get; set; } = BillboardMode.Upright;

    internal override bool IsTransparent => true;

    internal override void Draw(RenderPass pass)
    {
        if (pass.IsShadowPass || string.IsNullOrEmpty(Text))
            return;
        WorldFont font = pass.Graphics.WorldFont;
        (Vector3 right, Vector3 up) = BillboardRenderer.Facing(pass, Transform, Mode);
        float unit = Size * Transform.LossyScale.Y / font.LineHeight; // world units per atlas pixel
        float width = font.Measure(Text) * unit, height = font.LineHeight * unit;
        Vector3 topLeft = Transform.Position - right * (width * 0.5f) + up * (height * 0.5f);

        if (Background.A > 0)
        {
            float pad = Padding * Size * Transform.LossyScale.Y;
            Vector3 r = right * (width * 0.5f + pad), u = up * (height * 0.5f + pad);
            Vector3 centre = Transform.Position;
            pass.BeginQuads(null, additive: false);
            pass.Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, Background, new Rect(0, 0, 1, 1));
            pass.EndQuads();
        }

        Raylib_cs.Texture2D atlas = font.Atlas;
        var sink = new GlyphQuads(pass, topLeft, right * unit, up * unit, Color, new Vector2(1f / atlas.Width, 1f / atlas.Height));
        pass.BeginQuads(atlas, additive: false);
        font.Layout(Text, ref sink);
        pass.EndQuads();
    }

    /// <summary>Turns each glyph's place on the line into a quad in the scene.</summary>
    private readonly struct GlyphQuads(RenderPass pass, Vector3 topLeft, Vector3 pixelRight, Vector3 pixelUp, Color color,
        Vector2 texel) : WorldFont.IGlyphSink
    {
        public void Glyph(Rect atlas, Vector2 at)
        {
            Vector3 top = topLeft + pixelRight * at.X - pixelUp * at.Y;
            Vector3 w = pixelRight * atlas.Width, h = pixelUp * atlas.Height;
            var uv = new Rect(atlas.X * texel.X, atlas.Y * texel.Y, atlas.Width * texel.X, atlas.Height * texel.Y);
            pass.Quad(top - h, top - h + w, top + w, top, color, uv);
        }
    }
}

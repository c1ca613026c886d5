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

    internal override void Draw(IRenderPass pass)
    {
        if (pass.IsShadowPass || string.IsNullOrEmpty(Text))
            return;
        (Vector3 right, Vector3 up) = BillboardRenderer.Facing(pass, Transform, Mode);
        float height = Size * Transform.LossyScale.Y;
        if (Background.A > 0)
        {
            float pad = Padding * height;
            Vector3 r = right * (pass.MeasureText(Text, height) * 0.5f + pad), u = up * (height * 0.5f + pad);
            Vector3 centre = Transform.Position;
            pass.BeginQuads(null, additive: false);
            pass.Quad(centre - r - u, centre + r - u, centre + r + u, centre - r + u, Background, new Rect(0, 0, 1, 1));
            pass.EndQuads();
        }
        pass.DrawText(Text, Transform.Position, right, up, height, Color);
    }
}

using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> at this object's transform with a material tinted by <see cref="Color"/>.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = new();

    /// <summary>Per-object tint multiplied with the material colour (team colours, highlights).</summary>
    public Color Color { get; set; } = Color.White;

    internal override bool IsTransparent => EffectiveColor.A < 255;

    internal Color EffectiveColor => Material.Color * Color;

    internal override void Draw(IRenderPass pass)
    {
        if (Mesh == null)
            return;
        Matrix4x4 world = Transform.WorldMatrix;
        pass.DrawMesh(Mesh, Material, EffectiveColor, world);
    }
}

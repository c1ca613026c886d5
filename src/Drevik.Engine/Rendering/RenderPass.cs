using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>What a renderer may do while the 3D scene (or the shadow map) is being drawn.</summary>
internal sealed unsafe class RenderPass(Graphics graphics)
{
    private Raylib_cs.Material m_material;

    public Camera Camera { get; private set; } = null!;

    /// <summary>True while drawing depth into the shadow map: colour and lines do not matter.</summary>
    public bool IsShadowPass { get; private set; }

    public Graphics Graphics => graphics;

    public void Begin(Camera camera, bool shadowPass, Raylib_cs.Material material)
    {
        Camera = camera;
        IsShadowPass = shadowPass;
        m_material = material;
    }

    public void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 world)
    {
        Raylib_cs.Mesh gpu = graphics.GpuMesh(mesh);
        if (!IsShadowPass)
            graphics.Locations.SetDraw(material);
        Raylib_cs.Texture2D texture = material.Texture != null && !IsShadowPass
            ? graphics.GpuTexture(material.Texture)
            : new Raylib_cs.Texture2D { Id = Raylib_cs.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        m_material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = texture;
        m_material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color = color.ToRaylib();
        Raylib_cs.Raylib.DrawMesh(gpu, m_material, Matrix4x4.Transpose(world));
    }
}

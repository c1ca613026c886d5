using System.Numerics;
using Raylib_cs;

namespace Drevik.Engine.Rendering;

/// <summary>What a renderer may do while the 3D scene (or the shadow map) is being drawn.</summary>
internal sealed unsafe class RenderPass(Graphics graphics)
{
    private Raylib_cs.Material m_material;
    private Frustum m_frustum;

    public Camera Camera { get; private set; } = null!;

    /// <summary>True while drawing depth into the shadow map: colour and lines do not matter.</summary>
    public bool IsShadowPass { get; private set; }

    public Graphics Graphics => graphics;

    /// <summary>Starts a pass inside the 3D mode it draws with, whose view and projection bound what is drawn.</summary>
    public void Begin(Camera camera, bool shadowPass, Raylib_cs.Material material)
    {
        Camera = camera;
        IsShadowPass = shadowPass;
        m_material = material;
        // Raylib's matrices are the transposes of System.Numerics' ones.
        m_frustum = Frustum.FromViewProjection(Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection()));
    }

    public void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 world)
    {
        if (!m_frustum.Intersects(mesh.Bounds, world))
            return;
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

    /// <summary>The camera's position, which camera-facing effects turn towards.</summary>
    public Vector3 Eye => Camera.Transform.Position;

    /// <summary>
    /// Starts a run of quads for <see cref="Quad"/>: unlit, textured (or plain white), both sides visible, blended over
    /// the scene or added to it. End it with <see cref="EndQuads"/>.
    /// </summary>
    public void BeginQuads(Texture? texture, bool additive) =>
        BeginQuads(texture != null ? graphics.GpuTexture(texture) : default, additive);

    public void BeginQuads(Texture2D texture, bool additive)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (additive)
            Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(texture.Id != 0 ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
    }

    /// <summary>One quad from its four corners in order round the edge, with texture coordinates from <paramref name="uv"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Rect uv)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(a, uv.X, uv.Y + uv.Height);
        Corner(b, uv.X + uv.Width, uv.Y + uv.Height);
        Corner(c, uv.X + uv.Width, uv.Y);
        Corner(d, uv.X, uv.Y);
    }

    /// <summary>A quad between two pairs of points with a colour at each end, for strips along a line.</summary>
    public void StripSegment(Vector3 fromLeft, Vector3 fromRight, Color fromColor, Vector3 toLeft, Vector3 toRight, Color toColor)
    {
        Rlgl.Color4ub(fromColor.R, fromColor.G, fromColor.B, fromColor.A);
        Corner(fromLeft, 0f, 1f);
        Corner(fromRight, 1f, 1f);
        Rlgl.Color4ub(toColor.R, toColor.G, toColor.B, toColor.A);
        Corner(toRight, 1f, 0f);
        Corner(toLeft, 0f, 0f);
    }

    public void EndQuads()
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

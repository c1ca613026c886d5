using System.Numerics;
using Drevik.Engine.Rendering;
using Raylib_cs;
using Camera = Drevik.Engine.Rendering.Camera;
using Color = Drevik.Engine.Rendering.Color;
using Material = Drevik.Engine.Rendering.Material;
using BoundingBox = Drevik.Engine.Rendering.BoundingBox;
using Mesh = Drevik.Engine.Rendering.Mesh;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>The 3D scene or the shadow map being drawn, as renderers see it.</summary>
internal sealed unsafe class RenderPass(Graphics graphics) : IRenderPass
{
    /// <summary>How far a caster's shadow is followed toward the view: beyond it the shadow map has no room anyway.</summary>
    private const float ShadowLength = 30f;

    private const int DetailTextureSlot = 1;

    private Raylib_cs.Material m_material;
    private int m_partsLocation;
    private Frustum? m_receivers;
    private Vector3 m_shadowReach;
    private uint m_boundTexture;
    private uint m_boundDetail;
    private Vector4 m_tint;
    private Frustum m_frustum;
    private Matrix4x4 m_view;
    private Matrix4x4 m_projection;
    private Matrix4x4 m_transform;

    public Camera Camera { get; private set; } = null!;

    public bool IsShadowPass { get; private set; }

    /// <summary>Meshes sent to the driver since <see cref="ResetCount"/>, shadow map included.</summary>
    public int MeshesDrawn { get; private set; }

    public void ResetCount() => MeshesDrawn = 0;

    /// <summary>Counts a draw made outside the pass (the sky).</summary>
    public void CountDraw() => MeshesDrawn++;

    /// <summary>
    /// Starts a pass inside the 3D mode it draws with, whose view and projection bound what is drawn. The pass's
    /// shader stays bound from draw to draw until <see cref="End"/>: the software driver re-validates every piece of
    /// state after a switch to no program and back, which cost more than the draw itself. A shadow pass also skips
    /// casters whose shadow cannot fall into <paramref name="receivers"/> (the camera's view, near enough to show
    /// shadows), however far along <paramref name="lightDir"/> it reaches.
    /// </summary>
    public void Begin(Camera camera, bool shadowPass, Raylib_cs.Material material, int partsLocation,
        Frustum? receivers = null, Vector3 lightDir = default)
    {
        Camera = camera;
        IsShadowPass = shadowPass;
        m_material = material;
        m_partsLocation = partsLocation;
        m_receivers = receivers;
        m_shadowReach = lightDir * ShadowLength;
        m_view = Rlgl.GetMatrixModelview();
        m_projection = Rlgl.GetMatrixProjection();
        m_transform = Rlgl.GetMatrixTransform();
        // Raylib's matrices are the transposes of System.Numerics' ones.
        m_frustum = Frustum.FromViewProjection(Matrix4x4.Transpose(m_view) * Matrix4x4.Transpose(m_projection));
        m_boundTexture = uint.MaxValue;
        m_boundDetail = uint.MaxValue;
        m_tint = new Vector4(-1f);
        Rlgl.EnableShader(material.Shader.Id);
        SetMatrix(ShaderLocationIndex.MatrixView, m_view);
        SetMatrix(ShaderLocationIndex.MatrixProjection, m_projection);
        SetPlainVertices();
        if (!shadowPass)
            graphics.Locations.ForgetDraw();
    }

    /// <summary>As raylib's own mesh drawing would draw it, without unbinding everything after it.</summary>
    public void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 world)
    {
        if (Culled(mesh.Bounds, world))
            return;
        Draw(mesh, material, color, world, 0f);
    }

    public void DrawParts(Mesh mesh, Material material, Color color, Matrix4x4 world, BoundingBox bounds, ReadOnlySpan<Matrix4x4> parts,
        float flash)
    {
        if (Culled(bounds, world))
            return;
        if (m_partsLocation != -1 && parts.Length > 0)
        {
            // The table starts at part 1: part 0 is the renderer's own model matrix.
            Span<Matrix4x4> table = stackalloc Matrix4x4[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                table[i] = Raymath.MatrixMultiply(Matrix4x4.Transpose(parts[i]), m_transform);
            fixed (Matrix4x4* first = table)
                Rlgl.SetUniformMatrices(m_partsLocation, first, parts.Length);
        }
        Draw(mesh, material, color, world, flash);
    }

    /// <summary>The material's detail texture in its slot, when it has one that differs from the last draw's.</summary>
    private void BindDetail(Material material)
    {
        if (material.Detail == null || graphics.Locations.DetailMap == -1)
            return;
        uint detail = graphics.GpuTexture(material.Detail).Id;
        if (detail == m_boundDetail)
            return;
        m_boundDetail = detail;
        int slot = DetailTextureSlot;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(detail);
        Rlgl.SetUniform(graphics.Locations.DetailMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private bool Culled(BoundingBox bounds, Matrix4x4 world) =>
        !m_frustum.Intersects(bounds, world) || m_receivers is { } receivers && !receivers.Intersects(bounds, world, m_shadowReach);

    private void Draw(Mesh mesh, Material material, Color color, Matrix4x4 world, float flash)
    {
        MeshesDrawn++;
        Raylib_cs.Mesh gpu = graphics.GpuMesh(mesh);
        Shader shader = m_material.Shader;
        Rlgl.EnableShader(shader.Id); // a batch of quads drawn in between binds its own
        if (!IsShadowPass)
        {
            graphics.Locations.SetDraw(material, flash);
            BindDetail(material);
        }
        int diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        Vector4 tint = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        if (diffuse != -1 && tint != m_tint)
        {
            m_tint = tint;
            Rlgl.SetUniform(diffuse, &tint, (int)ShaderUniformDataType.Vec4, 1);
        }
        Matrix4x4 model = Raymath.MatrixMultiply(Matrix4x4.Transpose(world), m_transform);
        SetMatrix(ShaderLocationIndex.MatrixModel, model);
        if (!IsShadowPass)
            SetMatrix(ShaderLocationIndex.MatrixNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        uint texture = material.Texture != null && !IsShadowPass ? graphics.GpuTexture(material.Texture).Id : Rlgl.GetTextureIdDefault();
        if (texture != m_boundTexture)
        {
            m_boundTexture = texture;
            int slot = 0;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(texture);
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(gpu.VaoId);
        if (gpu.Indices != null)
            Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        else
            Rlgl.DrawVertexArray(0, gpu.VertexCount);
    }

    /// <summary>Unbinds what the pass's meshes left bound.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public Vector3 Eye => Camera.Transform.Position;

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

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Rect uv)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(a, uv.X, uv.Y + uv.Height);
        Corner(b, uv.X + uv.Width, uv.Y + uv.Height);
        Corner(c, uv.X + uv.Width, uv.Y);
        Corner(d, uv.X, uv.Y);
    }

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
        m_boundTexture = uint.MaxValue;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        SetPlainVertices(); // the quads fed colours of their own through the same attribute
    }

    public float MeasureText(string text, float height)
    {
        WorldFont font = graphics.WorldFont;
        return font.Measure(text) * height / font.LineHeight;
    }

    public void DrawText(string text, Vector3 centre, Vector3 right, Vector3 up, float height, Color color)
    {
        WorldFont font = graphics.WorldFont;
        float unit = height / font.LineHeight; // world units per atlas pixel
        float width = font.Measure(text) * unit;
        Vector3 topLeft = centre - right * (width * 0.5f) + up * (height * 0.5f);
        Texture2D atlas = font.Atlas;
        var sink = new GlyphQuads(this, topLeft, right * unit, up * unit, color, new Vector2(1f / atlas.Width, 1f / atlas.Height));
        BeginQuads(atlas, additive: false);
        font.Layout(text, ref sink);
        EndQuads();
    }

    /// <summary>
    /// What a mesh without colours or glows gives the shader: white and none. Set once per pass, not per draw: a
    /// disabled attribute reads this shared value, and changing it makes the software driver rebuild its vertex state.
    /// </summary>
    private void SetPlainVertices()
    {
        Vector4 white = Vector4.One;
        Vector2 none = Vector2.Zero;
        SetDefault(ShaderLocationIndex.VertexColor, &white, ShaderAttributeDataType.Vec4, 4);
        SetDefault(ShaderLocationIndex.VertexTexcoord02, &none, ShaderAttributeDataType.Vec2, 2);
    }

    private void SetDefault(ShaderLocationIndex index, void* value, ShaderAttributeDataType type, int count)
    {
        int location = m_material.Shader.Locs[(int)index];
        if (location != -1)
            Rlgl.SetVertexAttributeDefault(location, value, (int)type, count);
    }

    private void SetMatrix(ShaderLocationIndex index, Matrix4x4 matrix)
    {
        int location = m_material.Shader.Locs[(int)index];
        if (location != -1)
            Rlgl.SetUniformMatrix(location, matrix);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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

using System.Numerics;
using Raylib_cs;

namespace Drevik.Engine.Rendering;

/// <summary>What a renderer may do while the 3D scene (or the shadow map) is being drawn.</summary>
internal sealed unsafe class RenderPass(Graphics graphics)
{
    private Raylib_cs.Material m_material;
    private Frustum m_frustum;
    private Matrix4x4 m_view;
    private Matrix4x4 m_projection;
    private Matrix4x4 m_transform;

    public Camera Camera { get; private set; } = null!;

    /// <summary>True while drawing depth into the shadow map: colour and lines do not matter.</summary>
    public bool IsShadowPass { get; private set; }

    public Graphics Graphics => graphics;

    /// <summary>Meshes sent to the driver since <see cref="ResetCount"/>, shadow map included.</summary>
    public int MeshesDrawn { get; private set; }

    public void ResetCount() => MeshesDrawn = 0;

    /// <summary>
    /// Starts a pass inside the 3D mode it draws with, whose view and projection bound what is drawn. The pass's
    /// shader stays bound from draw to draw until <see cref="End"/>: the software driver re-validates every piece of
    /// state after a switch to no program and back, which cost more than the draw itself.
    /// </summary>
    public void Begin(Camera camera, bool shadowPass, Raylib_cs.Material material)
    {
        Camera = camera;
        IsShadowPass = shadowPass;
        m_material = material;
        m_view = Rlgl.GetMatrixModelview();
        m_projection = Rlgl.GetMatrixProjection();
        m_transform = Rlgl.GetMatrixTransform();
        // Raylib's matrices are the transposes of System.Numerics' ones.
        m_frustum = Frustum.FromViewProjection(Matrix4x4.Transpose(m_view) * Matrix4x4.Transpose(m_projection));
        Rlgl.EnableShader(material.Shader.Id);
        SetMatrix(ShaderLocationIndex.MatrixView, m_view);
        SetMatrix(ShaderLocationIndex.MatrixProjection, m_projection);
        SetPlainVertices();
    }

    /// <summary>A mesh as raylib's own mesh drawing would draw it, without unbinding everything after it.</summary>
    public void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 world)
    {
        if (!m_frustum.Intersects(mesh.Bounds, world))
            return;
        MeshesDrawn++;
        Raylib_cs.Mesh gpu = graphics.GpuMesh(mesh);
        Shader shader = m_material.Shader;
        Rlgl.EnableShader(shader.Id); // a batch of quads drawn in between binds its own
        if (!IsShadowPass)
            graphics.Locations.SetDraw(material);
        int diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            Vector4 tint = new Vector4(color.R, color.G, color.B, color.A) / 255f;
            Rlgl.SetUniform(diffuse, &tint, (int)ShaderUniformDataType.Vec4, 1);
        }
        Matrix4x4 model = Raymath.MatrixMultiply(Matrix4x4.Transpose(world), m_transform);
        SetMatrix(ShaderLocationIndex.MatrixModel, model);
        SetMatrix(ShaderLocationIndex.MatrixNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        SetMatrix(ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, m_view), m_projection));
        uint texture = material.Texture != null && !IsShadowPass ? graphics.GpuTexture(material.Texture).Id : Rlgl.GetTextureIdDefault();
        int slot = 0;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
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
        SetPlainVertices(); // the quads fed colours of their own through the same attribute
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
}

/*
 * Looks up the lit shader's uniforms by name once, at construction, then writes values through the
 * stored locations. SetFrame's light and shadow values stay in the shader program for the draws
 * that follow, while RenderPass.DrawMesh calls SetDraw for each mesh it draws outside the shadow
 * pass. Locations belong to one linked program, so a reloaded shader needs a new instance.
 */
using System.Numerics;
using Raylib_cs;

namespace Drevik.Engine.Rendering;

/// <summary>Uniform locations of the lit shader, and the per-frame and per-draw values written to them.</summary>
internal sealed class ShaderLocations(Shader shader)
{
    /// <summary>
    /// A name the shader does not use gives -1, and raylib skips writes to that location instead of
    /// throwing.
    /// </summary>
    private readonly int m_lightDir = Raylib.GetShaderLocation(shader, "lightDir");
    private readonly int m_lightColor = Raylib.GetShaderLocation(shader, "lightColor");
    private readonly int m_ambient = Raylib.GetShaderLocation(shader, "ambient");
    private readonly int m_shadowsOn = Raylib.GetShaderLocation(shader, "shadowsOn");
    private readonly int m_lightViewProj = Raylib.GetShaderLocation(shader, "lightViewProj");
    private readonly int m_shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
    private readonly int m_unlit = Raylib.GetShaderLocation(shader, "unlit");
    private readonly int m_flat = Raylib.GetShaderLocation(shader, "flatShading");
    private readonly int m_emission = Raylib.GetShaderLocation(shader, "emission");

    /// <summary>
    /// Exposed because neither method here writes it; binding the shadow texture is left to the
    /// caller.
    /// </summary>
    public int ShadowMap { get; } = Raylib.GetShaderLocation(shader, "shadowMap");

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, bool shadows, Matrix4x4 lightViewProj, float texel)
    {
        Raylib.SetShaderValue(shader, m_lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, m_shadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, m_shadowTexel, texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(shader, m_lightViewProj, lightViewProj);
    }

    /// <summary>
    /// Writes every value each time, since uniforms keep the last mesh's: after an unlit material,
    /// a lit one must put 0 back.
    /// </summary>
    public void SetDraw(Material material)
    {
        Raylib.SetShaderValue(shader, m_unlit, material.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, m_flat, material.FlatShading ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, m_emission, material.Emission, ShaderUniformDataType.Float);
    }
}

using System.Numerics;
using Raylib_cs;
using Drevik.Engine.Rendering;
using Material = Drevik.Engine.Rendering.Material;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>Uniform locations of the lit shader, and the per-frame and per-draw values written to them.</summary>
internal sealed class ShaderLocations(Shader shader)
{
    private readonly int m_lightDir = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDir");
    private readonly int m_lightColor = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
    private readonly int m_ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambient");
    private readonly int m_shadowQuality = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowQuality");
    private readonly int m_lightViewProj = Raylib_cs.Raylib.GetShaderLocation(shader, "lightViewProj");
    private readonly int m_shadowTexel = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowTexel");
    private readonly int m_unlit = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
    private readonly int m_flat = Raylib_cs.Raylib.GetShaderLocation(shader, "flatShading");
    private readonly int m_emission = Raylib_cs.Raylib.GetShaderLocation(shader, "emission");

    public int ShadowMap { get; } = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowMap");

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, ShadowQuality shadows, Matrix4x4 lightViewProj, float texel)
    {
        Raylib_cs.Raylib.SetShaderValue(shader, m_lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, m_lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, m_ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, m_shadowQuality, (int)shadows, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(shader, m_shadowTexel, texel, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValueMatrix(shader, m_lightViewProj, lightViewProj);
    }

    public void SetDraw(Material material)
    {
        Raylib_cs.Raylib.SetShaderValue(shader, m_unlit, material.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(shader, m_flat, material.FlatShading ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(shader, m_emission, material.Emission, ShaderUniformDataType.Float);
    }
}

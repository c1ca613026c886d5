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
    private int m_lastUnlit = -1;
    private int m_lastFlat = -1;
    private float m_lastEmission = float.NaN;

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

    /// <summary>The material's switches, each written only when it differs from the last draw's.</summary>
    public void SetDraw(Material material)
    {
        (int unlit, int flat, float emission) = (material.Unlit ? 1 : 0, material.FlatShading ? 1 : 0, material.Emission);
        if (unlit != m_lastUnlit)
            Raylib_cs.Raylib.SetShaderValue(shader, m_unlit, m_lastUnlit = unlit, ShaderUniformDataType.Int);
        if (flat != m_lastFlat)
            Raylib_cs.Raylib.SetShaderValue(shader, m_flat, m_lastFlat = flat, ShaderUniformDataType.Int);
        if (emission != m_lastEmission)
            Raylib_cs.Raylib.SetShaderValue(shader, m_emission, m_lastEmission = emission, ShaderUniformDataType.Float);
    }

    /// <summary>Makes the next draw write every switch: values set outside the pass are unknown.</summary>
    public void ForgetDraw() => (m_lastUnlit, m_lastFlat, m_lastEmission) = (-1, -1, float.NaN);
}

/*
 * Looks up the lit shader's uniforms once by name and writes their values through raylib. SetFrame
 * sends what a whole frame shares (lights, fog, eye, shadow settings) and has to run before that
 * frame's lit draws; RenderPass calls SetDraw before each mesh outside the shadow pass for the
 * material's switches. The shader program keeps a uniform until it is written again, so SetDraw
 * remembers the last material and flash and skips repeats. ForgetDraw drops that memory when a lit
 * pass begins, so its first draw writes everything.
 */
using System.Numerics;
using Raylib_cs;
using Drevik.Engine.Rendering;
using Material = Drevik.Engine.Rendering.Material;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>Uniform locations of the lit shader, and the per-frame and per-draw values written to them.</summary>
internal sealed class ShaderLocations(Shader shader)
{
    /// <summary>Point lights one frame lights with: the nearest to the camera.</summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// Each name must match the GLSL uniform letter for letter. A name the shader lacks gives -1,
    /// and raylib skips writes to that location, so a misspelling shows up as a missing effect and
    /// not as an error.
    /// </summary>
    private readonly int m_lightDir = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDir");
    private readonly int m_lightColor = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
    private readonly int m_ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambient");
    private readonly int m_groundAmbient = Raylib_cs.Raylib.GetShaderLocation(shader, "groundAmbient");
    private readonly int m_fogColor = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor");
    private readonly int m_fogDistance = Raylib_cs.Raylib.GetShaderLocation(shader, "fogDistance");
    private readonly int m_eye = Raylib_cs.Raylib.GetShaderLocation(shader, "eye");
    private readonly int m_time = Raylib_cs.Raylib.GetShaderLocation(shader, "time");
    private readonly int m_quality = Raylib_cs.Raylib.GetShaderLocation(shader, "quality");
    private readonly int m_shadowQuality = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowQuality");
    private readonly int m_lightViewProj = Raylib_cs.Raylib.GetShaderLocation(shader, "lightViewProj");
    private readonly int m_shadowTexel = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowTexel");
    private readonly int m_pointCount = Raylib_cs.Raylib.GetShaderLocation(shader, "pointCount");
    /// <summary>
    /// Looked up by the array's bare name, which gives the location of its first element;
    /// SetPointLights writes a run of elements from there.
    /// </summary>
    private readonly int m_points = Raylib_cs.Raylib.GetShaderLocation(shader, "points");
    private readonly int m_pointColors = Raylib_cs.Raylib.GetShaderLocation(shader, "pointColors");
    private readonly int m_unlit = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
    private readonly int m_flat = Raylib_cs.Raylib.GetShaderLocation(shader, "flatShading");
    private readonly int m_emission = Raylib_cs.Raylib.GetShaderLocation(shader, "emission");
    private readonly int m_hasDetail = Raylib_cs.Raylib.GetShaderLocation(shader, "hasDetail");
    private readonly int m_detailScale = Raylib_cs.Raylib.GetShaderLocation(shader, "detailScale");
    private readonly int m_detailMotion = Raylib_cs.Raylib.GetShaderLocation(shader, "detailMotion");
    private readonly int m_edges = Raylib_cs.Raylib.GetShaderLocation(shader, "edges");
    private readonly int m_rim = Raylib_cs.Raylib.GetShaderLocation(shader, "rim");
    private readonly int m_rimColor = Raylib_cs.Raylib.GetShaderLocation(shader, "rimColor");
    private readonly int m_flash = Raylib_cs.Raylib.GetShaderLocation(shader, "flash");
    /// <summary>
    /// Reused every frame to spare an allocation. Entries past the current count keep old lights,
    /// which does no harm because only count elements are uploaded.
    /// </summary>
    private readonly Vector4[] m_pointValues = new Vector4[MaxPointLights];
    private readonly Vector3[] m_pointColorValues = new Vector3[MaxPointLights];
    private Material? m_lastMaterial;
    /// <summary>
    /// NaN differs from every float, itself included, so the first comparison in SetDraw leads to a
    /// write whatever flash is passed.
    /// </summary>
    private float m_lastFlash = float.NaN;

    /// <summary>
    /// Exposed because nothing here writes the sampler: whoever binds the shadow texture also has
    /// to set its slot.
    /// </summary>
    public int ShadowMap { get; } = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowMap");

    /// <summary>
    /// RenderPass sets this sampler when it binds a material's detail texture, and skips the
    /// binding when the location is -1.
    /// </summary>
    public int DetailMap { get; } = Raylib_cs.Raylib.GetShaderLocation(shader, "detailMap");

    /// <summary>
    /// Writes the values that stay the same from mesh to mesh. The matrix and the light direction
    /// are passed on as given, so the caller must supply the matrix in raylib's layout, the
    /// transpose of System.Numerics'.
    /// </summary>
    public void SetFrame(RenderWorld world, Vector3 lightDir, Vector3 lightColor, ShadowQuality shadows, Matrix4x4 lightViewProj,
        float texel, Vector3 eye, float time)
    {
        Vector3 ambient = world.AmbientColor.ToVector3();
        Raylib_cs.Raylib.SetShaderValue(shader, m_lightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, m_lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, m_ambient, ambient, ShaderUniformDataType.Vec3);
        // Without a ground colour the ambient one is used for both, so the two uniforms are equal
        // and ambient light does not vary between them.
        Raylib_cs.Raylib.SetShaderValue(shader, m_groundAmbient, world.GroundAmbientColor?.ToVector3() ?? ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, m_fogColor, world.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, m_fogDistance, world.FogDistance, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(shader, m_eye, eye, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, m_time, time, ShaderUniformDataType.Float);
        // The enum travels as its number, so renumbering RenderQuality also changes what the
        // shader sees.
        Raylib_cs.Raylib.SetShaderValue(shader, m_quality, (int)world.Quality, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(shader, m_shadowQuality, (int)shadows, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(shader, m_shadowTexel, texel, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValueMatrix(shader, m_lightViewProj, lightViewProj);
        SetPointLights(world, eye);
        // Only the material is forgotten here, so the next SetDraw writes its switches again; the
        // remembered flash stays until ForgetDraw.
        m_lastMaterial = null;
    }

    /// <summary>The material's switches, written only when the material differs from the last draw's.</summary>
    public void SetDraw(Material material, float flash)
    {
        // Checked before the material's early return, because two draws can share a material and
        // differ in flash: 0 and then 0.5 must write the second value.
        if (flash != m_lastFlash)
            Raylib_cs.Raylib.SetShaderValue(shader, m_flash, m_lastFlash = flash, ShaderUniformDataType.Float);
        // A material edited between two draws in a row that use it is not noticed; its new values
        // arrive after another material is drawn or ForgetDraw runs.
        if (material == m_lastMaterial)
            return;
        m_lastMaterial = material;
        Raylib_cs.Raylib.SetShaderValue(shader, m_unlit, material.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(shader, m_flat, material.FlatShading ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(shader, m_emission, material.Emission, ShaderUniformDataType.Float);
        // Only tells the shader whether to use the detail texture; RenderPass.BindDetail binds the
        // texture itself.
        Raylib_cs.Raylib.SetShaderValue(shader, m_hasDetail, material.Detail != null ? 1 : 0, ShaderUniformDataType.Int);
        // Keeps the scale positive: 0 or a negative value reaches the shader as 0.01.
        Raylib_cs.Raylib.SetShaderValue(shader, m_detailScale, MathF.Max(material.DetailScale, 0.01f), ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(shader, m_detailMotion, material.DetailMotion, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(shader, m_edges, material.Edges ? 1 : 0, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(shader, m_rim, material.Rim, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(shader, m_rimColor, material.RimColor.ToVector3(), ShaderUniformDataType.Vec3);
    }

    /// <summary>Makes the next draw write every switch: values set outside the pass are unknown.</summary>
    public void ForgetDraw() => (m_lastMaterial, m_lastFlash) = (null, float.NaN);

    /// <summary>The enabled point lights nearest the eye, none below the medium quality.</summary>
    private void SetPointLights(RenderWorld world, Vector3 eye)
    {
        int count = 0;
        if (world.Quality > RenderQuality.Low)
        {
            // Yields at most MaxPointLights, so count cannot run past the arrays. With 3 lights
            // the list comes back in its own order; with 6 it is sorted by squared distance, which
            // ranks like distance without a square root, and cut to 4.
            foreach (PointLight light in NearestPointLights(world.PointLights, eye))
            {
                // Position and range share one vector, the range in w and at least 0.01 so that it
                // is never zero or negative.
                m_pointValues[count] = new Vector4(light.Transform.Position, MathF.Max(light.Range, 0.01f));
                // Intensity is folded into the colour, sparing a uniform: (1, 0.5, 0) at intensity
                // 2 is sent as (2, 1, 0).
                m_pointColorValues[count] = light.Color.ToVector3() * light.Intensity;
                count++;
            }
        }
        // Written even when zero, or the shader would go on using the count of an earlier frame.
        Raylib_cs.Raylib.SetShaderValue(shader, m_pointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib_cs.Raylib.SetShaderValueV(shader, m_points, m_pointValues, ShaderUniformDataType.Vec4, count);
            Raylib_cs.Raylib.SetShaderValueV(shader, m_pointColors, m_pointColorValues, ShaderUniformDataType.Vec3, count);
        }
    }

    /// <summary>At most <see cref="MaxPointLights"/> lights, the nearest to the eye.</summary>
    internal static IEnumerable<PointLight> NearestPointLights(IReadOnlyList<PointLight> lights, Vector3 eye) =>
        lights.Count <= MaxPointLights ? lights : lights.OrderBy(light => Vector3.DistanceSquared(light.Transform.Position, eye)).Take(MaxPointLights);
}

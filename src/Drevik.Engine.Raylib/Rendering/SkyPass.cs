/*
 * Compiles the sky shader and builds a unit sphere once, then draws that sphere round the camera
 * with the dome's colours, sun and clouds. Draw sends every uniform anew on each call, so one
 * instance can serve different skies and cameras. It changes rlgl's depth and culling state around
 * the draw and sets it back afterwards. Creation, drawing and disposal all need the window's
 * OpenGL context.
 */
using System.Numerics;
using Drevik.Engine.Rendering;
using Raylib_cs;
using Camera = Drevik.Engine.Rendering.Camera;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>Draws a host's <see cref="SkyDome"/> round the camera behind the opaque scene, writing no depth.</summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader m_shader;
    private readonly Raylib_cs.Mesh m_sphere;
    private readonly Raylib_cs.Material m_material;
    private readonly int m_horizon;
    private readonly int m_top;
    private readonly int m_sunDirection;
    private readonly int m_sunColor;
    private readonly int m_clouds;
    private readonly int m_wind;
    private readonly int m_time;
    private readonly int m_quality;

    public SkyPass()
    {
        m_shader = Raylib_cs.Raylib.LoadShaderFromMemory(SkyShader.Vertex, SkyShader.Fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(m_shader))
            throw new InvalidOperationException("The sky shader did not compile; OpenGL 3.3 is needed.");
        m_horizon = Raylib_cs.Raylib.GetShaderLocation(m_shader, "horizon");
        m_top = Raylib_cs.Raylib.GetShaderLocation(m_shader, "top");
        m_sunDirection = Raylib_cs.Raylib.GetShaderLocation(m_shader, "sunDirection");
        m_sunColor = Raylib_cs.Raylib.GetShaderLocation(m_shader, "sunColor");
        m_clouds = Raylib_cs.Raylib.GetShaderLocation(m_shader, "clouds");
        m_wind = Raylib_cs.Raylib.GetShaderLocation(m_shader, "wind");
        m_time = Raylib_cs.Raylib.GetShaderLocation(m_shader, "time");
        m_quality = Raylib_cs.Raylib.GetShaderLocation(m_shader, "quality");
        // Radius 1 lets Draw use the wanted radius directly as its scale.
        m_sphere = Raylib_cs.Raylib.GenMeshSphere(1f, 16, 24);
        m_material = Raylib_cs.Raylib.LoadMaterialDefault();
        // DrawMesh takes the shader from the material, so the default one has to be replaced for
        // the sky's to be used.
        m_material.Shader = m_shader;
    }

    /// <summary>Inside the 3D mode of <paramref name="camera"/>; the sun shines along <paramref name="lightDir"/>.</summary>
    public unsafe void Draw(SkyDome sky, RenderQuality quality, Camera camera, Vector3 lightDir, Vector3 sunColor, float time)
    {
        Raylib_cs.Raylib.SetShaderValue(m_shader, m_horizon, sky.Horizon.ToVector3(), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(m_shader, m_top, sky.Top.ToVector3(), ShaderUniformDataType.Vec3);
        // Turned round to point at the sun: light falling along (0, -1, 0) gives (0, 1, 0), a sun
        // overhead. The shader compares it with a unit vector without normalizing it, so lightDir
        // must have length 1 for the disc to appear at its proper size.
        Raylib_cs.Raylib.SetShaderValue(m_shader, m_sunDirection, -lightDir, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(m_shader, m_sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(m_shader, m_clouds, Math.Clamp(sky.Clouds, 0f, 1f), ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(m_shader, m_wind, sky.Wind, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(m_shader, m_time, time, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(m_shader, m_quality, (int)quality, ShaderUniformDataType.Int);
        // Inside the far plane, centred on the eye, seen from within.
        float radius = camera.FarClip * 0.9f;
        // Scale comes first, as System.Numerics applies the left matrix first; the other order
        // would scale the camera's position too. A far plane of 1000 gives a radius of 900.
        Matrix4x4 model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camera.Transform.Position);
        // Quads still queued in the batch would otherwise be drawn later, under the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // From inside the sphere the camera sees only back faces, which culling would remove.
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.DrawMesh(m_sphere, m_material, Matrix4x4.Transpose(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(m_sphere);
        Raylib_cs.Raylib.UnloadShader(m_shader);
    }
}

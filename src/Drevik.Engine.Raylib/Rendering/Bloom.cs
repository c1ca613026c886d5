using System.Numerics;
using Raylib_cs;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>
/// Glow round bright parts at the high quality: the 3D scene is drawn into a texture instead of the window, its
/// bright parts are copied at a quarter size, and both are drawn into the window together before the interface.
/// </summary>
internal sealed class Bloom : IDisposable
{
    private const int Reduction = 4;

    private readonly Shader m_bright;
    private readonly Shader m_composite;
    private readonly int m_bloomMap;
    private readonly int m_bloomTexel;
    private RenderTexture2D m_scene;
    private RenderTexture2D m_glow;

    public Bloom()
    {
        m_bright = Raylib_cs.Raylib.LoadShaderFromMemory(null, BloomShader.Bright);
        m_composite = Raylib_cs.Raylib.LoadShaderFromMemory(null, BloomShader.Composite);
        if (!Raylib_cs.Raylib.IsShaderValid(m_bright) || !Raylib_cs.Raylib.IsShaderValid(m_composite))
            throw new InvalidOperationException("The bloom shaders did not compile; OpenGL 3.3 is needed.");
        m_bloomMap = Raylib_cs.Raylib.GetShaderLocation(m_composite, "bloom");
        m_bloomTexel = Raylib_cs.Raylib.GetShaderLocation(m_composite, "bloomTexel");
    }

    /// <summary>Sends the drawing that follows into the scene texture, made anew when the window's size changed.</summary>
    public void Begin(Raylib_cs.Color clear)
    {
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        if (m_scene.Texture.Width != width || m_scene.Texture.Height != height)
        {
            Unload();
            m_scene = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            m_glow = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, width / Reduction), Math.Max(1, height / Reduction));
            Raylib_cs.Raylib.SetTextureFilter(m_scene.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureFilter(m_glow.Texture, TextureFilter.Bilinear);
        }
        Raylib_cs.Raylib.BeginTextureMode(m_scene);
        Raylib_cs.Raylib.ClearBackground(clear);
    }

    /// <summary>Ends the scene and draws it, glowing, into the window.</summary>
    public void End()
    {
        Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.BeginTextureMode(m_glow);
        Raylib_cs.Raylib.BeginShaderMode(m_bright);
        Stretch(m_scene.Texture, m_glow.Texture.Width, m_glow.Texture.Height);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();

        Raylib_cs.Raylib.BeginShaderMode(m_composite);
        Raylib_cs.Raylib.SetShaderValueTexture(m_composite, m_bloomMap, m_glow.Texture);
        Raylib_cs.Raylib.SetShaderValue(m_composite, m_bloomTexel, new Vector2(1f / m_glow.Texture.Width, 1f / m_glow.Texture.Height),
            ShaderUniformDataType.Vec2);
        Stretch(m_scene.Texture, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Raylib_cs.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Unload();
        Raylib_cs.Raylib.UnloadShader(m_bright);
        Raylib_cs.Raylib.UnloadShader(m_composite);
    }

    /// <summary>A render texture over the whole target, turned the right way up (they are stored bottom row first).</summary>
    private static void Stretch(Texture2D texture, int width, int height) => Raylib_cs.Raylib.DrawTexturePro(texture,
        new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);

    private void Unload()
    {
        if (m_scene.Id != 0)
            Raylib_cs.Raylib.UnloadRenderTexture(m_scene);
        if (m_glow.Id != 0)
            Raylib_cs.Raylib.UnloadRenderTexture(m_glow);
        (m_scene, m_glow) = (default, default);
    }
}

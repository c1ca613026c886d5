/*
 * Turns the host's renderers into one window frame per RenderFrame call. RenderFrame clears the
 * window, lets Draw3D draw the scene if there is a camera, runs the overlay drawers and then
 * answers the queued captures. Draw3D goes through the renderers for the shadow map, if there is
 * one, and again for the lit view, and they draw themselves through the shared RenderPass. GpuMesh
 * and GpuTexture upload on first request and keep the result until Dispose. Clip planes, bound
 * shader and texture units are global state that carries over between steps, so the order of calls
 * matters.
 */
using System.Numerics;
using Drevik.Engine.Rendering;
using Raylib_cs;
using Camera = Drevik.Engine.Rendering.Camera;
using Color = Drevik.Engine.Rendering.Color;
using Image = Drevik.Engine.Resources.Image;
using Mesh = Drevik.Engine.Rendering.Mesh;

namespace Drevik.Engine.Raylib.Rendering;

/// <summary>
/// Draws a host's <see cref="RenderWorld"/> into its window: the sun's shadow map, the lit 3D pass (opaque, the sky
/// behind it, then transparent back to front), at the high quality through the bloom, then the 2D overlay drawers; also takes
/// screenshots.
/// </summary>
public sealed partial class Graphics : IDisposable
{
    /// <summary>
    /// The texture unit of the shadow map in the lit pass, bound by hand in BindShadowMap. DrawMesh
    /// binds a material's map to the unit of the same index, so a texture in map 10 of the lit
    /// material would take its place.
    /// </summary>
    private const int ShadowTextureSlot = 10;

    private readonly GameHost m_host;
    private readonly RenderPass m_pass;
    private readonly Overlay2D m_overlay;
    private readonly List<ScreenCapture> m_captures = [];
    private readonly List<Renderer> m_transparent = [];
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> m_meshes = [];
    private readonly Dictionary<Texture, Texture2D> m_textures = [];
    private readonly Shader m_lit;
    private readonly Shader m_depth;
    private readonly ShaderLocations m_locations;
    private readonly int m_litParts;
    private readonly int m_depthParts;
    private readonly SkyPass m_sky;
    private Bloom? m_bloom;
    private RenderTexture2D m_shadowMap;
    /// <summary>
    /// Side of the square map in texels; 0 means that none is allocated, which UnloadShadowMap
    /// relies on.
    /// </summary>
    private int m_shadowMapSize;
    private Raylib_cs.Material m_litMaterial;
    private Raylib_cs.Material m_depthMaterial;
    private WorldFont? m_worldFont;
    private bool m_disposed;

    internal unsafe Graphics(GameHost host)
    {
        m_host = host;
        m_lit = Raylib_cs.Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        m_depth = Raylib_cs.Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(m_lit) || !Raylib_cs.Raylib.IsShaderValid(m_depth))
            throw new InvalidOperationException("The lit shader did not compile; OpenGL 3.3 is needed.");
        foreach (Shader shader in (Shader[])[m_lit, m_depth])
        {
            // DrawMesh sends its matrices to the locations in this table and skips those that are
            // -1, as matNormal is for the depth shader, which has no such uniform.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib_cs.Raylib.GetShaderLocation(shader, "matNormal");
        }
        // The table is addressed from entry 1 because the shaders take part 0 from matModel and
        // never read parts[0].
        m_litParts = Raylib_cs.Raylib.GetShaderLocation(m_lit, "parts[1]");
        m_depthParts = Raylib_cs.Raylib.GetShaderLocation(m_depth, "parts[1]");
        m_locations = new ShaderLocations(m_lit);
        m_litMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        m_litMaterial.Shader = m_lit;
        m_depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        m_depthMaterial.Shader = m_depth;
        m_sky = new SkyPass();
        m_pass = new RenderPass(this);
        m_overlay = new Overlay2D(this);
    }

    /// <summary>Meshes the last frame sent to the driver, its shadow map included; each costs a draw call.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Frames drawn per second, averaged by the window.</summary>
    public int FramesPerSecond => Raylib_cs.Raylib.GetFPS();

    /// <summary>The pixels of the next frame, as soon as it is drawn.</summary>
    public ScreenCapture RequestCapture()
    {
        // Stays queued until the overlays are drawn, so the picture includes them; a request made
        // by an overlay drawer is still answered by the same frame.
        var capture = new ScreenCapture();
        m_captures.Add(capture);
        return capture;
    }

    /// <summary>Saves the next frame as a PNG file.</summary>
    public ScreenCapture SaveScreenshot(string path)
    {
        ScreenCapture capture = RequestCapture();
        // RequestCapture only queues, so the handler is in place before a frame completes the
        // capture.
        capture.OnCaptured += image => image.SavePng(path);
        return capture;
    }

    public void Dispose()
    {
        // A second call must not free the same GPU objects again. The unloads need the OpenGL
        // context, so this has to run before the window closes.
        if (m_disposed)
            return;
        m_disposed = true;
        foreach (Raylib_cs.Mesh gpu in m_meshes.Values)
            Raylib_cs.Raylib.UnloadMesh(gpu);
        m_meshes.Clear();
        foreach (Texture2D gpu in m_textures.Values)
            Raylib_cs.Raylib.UnloadTexture(gpu);
        m_textures.Clear();
        m_worldFont?.Dispose();
        m_sky.Dispose();
        m_bloom?.Dispose();
        UnloadShadowMap();
        Raylib_cs.Raylib.UnloadShader(m_lit);
        Raylib_cs.Raylib.UnloadShader(m_depth);
    }

    internal void RenderFrame()
    {
        RenderWorld world = m_host.Rendering;
        Camera? camera = world.MainCamera;
        Raylib_cs.Raylib.BeginDrawing();
        // Without a camera the window is cleared to black and only the overlays are drawn.
        Raylib_cs.Raylib.ClearBackground((camera?.ClearColor ?? Color.Black).ToRaylib());
        // Reset before the shadow map, so that its draws and those of the lit view add up in one
        // count.
        m_pass.ResetCount();
        if (camera != null)
            Draw3D(world, camera);
        MeshesDrawn = m_pass.MeshesDrawn;
        m_overlay.Begin(camera);
        foreach (IOverlayDrawer drawer in world.SortedOverlays())
        {
            try
            {
                drawer.DrawOverlay(m_overlay);
            }
            catch (Exception exception) when (m_host.ShouldContain(exception))
            {
            }
            // Runs after a contained exception too, so a clip that a drawer left open cannot cut
            // off the next one.
            m_overlay.ResetClip();
        }
        // The pixels have to be read before EndDrawing, which swaps the buffers.
        if (m_captures.Count > 0)
            CompleteCaptures();
        Raylib_cs.Raylib.EndDrawing();
    }

    private void Draw3D(RenderWorld world, Camera camera)
    {
        Light? sun = world.Sun;
        // The shader and the sky take a direction even without a sun; the black light colour below
        // then leaves no sunlight, and the pattern test turns shadows off.
        Vector3 lightDir = sun != null ? sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        Vector3 lightColor = sun != null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero;
        bool shadows = world.Shadows != ShadowQuality.Off && sun is { CastShadows: true };
        Matrix4x4 lightViewProj = shadows ? DrawShadowMap(world, camera, lightDir) : Matrix4x4.Identity;
        float time = (float)m_host.Time.RealTime;
        // After the shadow map, whose own target ends by going back to the window.
        Bloom? bloom = world.Quality == RenderQuality.High ? m_bloom ??= new Bloom() : null;
        // Below the high quality bloom is null, so this call and the End after the scene do
        // nothing.
        bloom?.Begin(camera.ClearColor.ToRaylib());

        // Shadow quality goes out as Off when no map was drawn this frame, so the shader does not
        // sample one from an earlier frame. The texel size is 1/2048 or 1/4096, and Max keeps the
        // division valid while no map exists.
        m_locations.SetFrame(world, lightDir, lightColor, shadows ? world.Shadows : ShadowQuality.Off, lightViewProj,
            1f / Math.Max(m_shadowMapSize, 1), camera.Transform.Position, time);
        // BeginMode3D builds its projection from these planes, so they are set before it; the
        // shadow map leaves its own 1 and 320 behind.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib_cs.Raylib.BeginMode3D(ToRaylib(camera));
        BindShadowMap();
        m_pass.Begin(camera, shadowPass: false, m_litMaterial, m_litParts);
        m_transparent.Clear();
        foreach (Renderer renderer in world.Renderers)
        {
            if (!renderer.Visible || renderer.Shadows == ShadowMode.ShadowsOnly)
                continue;
            if (renderer.IsTransparent)
                m_transparent.Add(renderer);
            else
                DrawSafely(renderer);
        }
        // After the opaque scene, so the sky is shaded only where nothing stands in front of it.
        if (world.Sky is { } sky)
        {
            // The sky draws between two runs of the pass, so the shadow map is bound and the pass
            // begun anew for the transparent renderers.
            m_pass.End();
            m_sky.Draw(sky, world.Quality, camera, lightDir, lightColor, time);
            m_pass.CountDraw();
            BindShadowMap();
            m_pass.Begin(camera, shadowPass: false, m_litMaterial, m_litParts);
        }
        if (m_transparent.Count > 0)
        {
            Vector3 eye = camera.Transform.Position;
            // Farthest first, by transform position: at distances 3 and 10 the squares 9 and 100
            // are compared and the one at 10 is drawn first, so nearer surfaces blend over it.
            m_transparent.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, eye)
                .CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye)));
            // Batched shapes are drawn only on a flush, with the depth mask of that moment. This
            // flush gives the opaque ones their depth writes, and the one after the loop draws the
            // transparent ones before writing is switched on again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (Renderer renderer in m_transparent)
                DrawSafely(renderer);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        m_pass.End();
        Raylib_cs.Raylib.EndMode3D();
        bloom?.End();
    }

    /// <summary>
    /// Draws the casters' depth as the sun sees it and returns the matrix from world to light
    /// space, with which the lit shader finds a point's place in the map.
    /// </summary>
    private Matrix4x4 DrawShadowMap(RenderWorld world, Camera camera, Vector3 lightDir)
    {
        // Cover the part of the world in front of the camera where shadows are worth seeing.
        const float Reach = 70f;
        // The centre lies 24.5 units ahead of the eye and the map is 70 units wide, so with the
        // light square to the view it covers from 10.5 units behind the eye to 59.5 in front.
        Vector3 centre = camera.Transform.Position + camera.Transform.Forward * (Reach * 0.35f);
        int size = world.Quality == RenderQuality.High ? 4096 : 2048; // the high quality's edges are half as coarse
        if (size != m_shadowMapSize)
        {
            // Unloading sets the size to 0 and the new size is stored only after a successful
            // load, so if LoadShadowMap throws, the next call tries again.
            UnloadShadowMap();
            m_shadowMap = LoadShadowMap(size);
            m_shadowMapSize = size;
        }
        // With the light camera 150 units back and clip planes at 1 and 320, depth runs from 149
        // units before the centre to 170 beyond it; casters outside that range are clipped. Up
        // changes to Z for a nearly vertical sun, because a view direction parallel to Up gives no
        // valid view matrix.
        var lightCamera = new Camera3D
        {
            Position = centre - lightDir * 150f,
            Target = centre,
            Up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY,
            FovY = Reach,
            Projection = CameraProjection.Orthographic,
        };
        Raylib_cs.Raylib.BeginTextureMode(m_shadowMap);
        // This also clears depth to the far end, so texels without a caster count as lit.
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1f, 320f);
        Raylib_cs.Raylib.BeginMode3D(lightCamera);
        // Read inside the 3D mode, since EndMode3D puts the earlier matrices back.
        Matrix4x4 view = Rlgl.GetMatrixModelview();
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        m_pass.Begin(camera, shadowPass: true, m_depthMaterial, m_depthParts, ShadowReceivers(camera, Reach), lightDir);
        foreach (Renderer renderer in world.Renderers)
        {
            // ShadowsOnly renderers are drawn here and skipped in the lit view; transparent ones
            // cast no shadow.
            if (renderer.Visible && renderer.Shadows != ShadowMode.Off && !renderer.IsTransparent)
                DrawSafely(renderer);
        }
        m_pass.End();
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndTextureMode();
        // Raylib's matrices are stored transposed relative to System.Numerics; multiply in its order.
        return Raymath.MatrixMultiply(view, projection);
    }

    /// <summary>The part of the camera's view near enough for shadows to show, which a caster's shadow must reach.</summary>
    private static Frustum ShadowReceivers(Camera camera, float reach)
    {
        Vector3 eye = camera.Transform.Position;
        float aspect = Raylib_cs.Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, eye + camera.Transform.Forward, camera.Transform.Up);
        // The far plane is at most 105 units, 1.5 times the reach: a camera far of 1000 gives 105,
        // one of 50 stays 50. It is at least twice the near plane, because
        // CreatePerspectiveFieldOfView throws unless near is less than far.
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, aspect,
            camera.NearClip, MathF.Max(camera.NearClip * 2f, MathF.Min(camera.FarClip, reach * 1.5f)));
        return Frustum.FromViewProjection(view * projection);
    }

    /// <summary>
    /// Containment is per renderer, so one whose exception the host contains loses the rest of its
    /// own draw while the loop goes on with the next.
    /// </summary>
    private void DrawSafely(Renderer renderer)
    {
        try
        {
            renderer.Draw(m_pass);
        }
        catch (Exception exception) when (m_host.ShouldContain(exception))
        {
        }
    }

    private unsafe void BindShadowMap()
    {
        // SetUniform writes to the enabled shader, so the lit one is enabled first. The sampler
        // receives the number of the texture unit, not the texture's id, and unit 0 is made active
        // again for the calls that follow.
        Rlgl.EnableShader(m_lit.Id);
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.EnableTexture(m_shadowMap.Depth.Id);
        int slot = ShadowTextureSlot;
        Rlgl.SetUniform(m_locations.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private void CompleteCaptures()
    {
        // Shapes still waiting in the batch would be missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image native = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Image image = ToImage(native);
            foreach (ScreenCapture capture in m_captures)
                capture.Complete(image);
        }
        finally
        {
            // Clearing in the finally block keeps a failed capture from being tried again every
            // frame.
            Raylib_cs.Raylib.UnloadImage(native);
            m_captures.Clear();
        }
    }

    /// <summary>The uploaded copy of a mesh, uploaded on first use; freed when the window closes.</summary>
    internal unsafe Raylib_cs.Mesh GpuMesh(Mesh mesh)
    {
        if (m_meshes.TryGetValue(mesh, out Raylib_cs.Mesh uploaded))
            return uploaded;
        // Indices are 16 bits wide, so up to 65,535 vertices are shared through them. A larger
        // mesh is unrolled to one vertex per triangle corner: 70,000 vertices in 120,000 triangles
        // become 360,000 vertices without indices.
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        int vertexCount = indexed ? mesh.Vertices.Length : mesh.Triangles.Length;
        var gpu = new Raylib_cs.Mesh(vertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        // Colours and glows only where the mesh has them: the pass gives the others white and none.
        if (mesh.Colors != null)
            gpu.AllocColors();
        if (mesh.Emissions != null || mesh.Parts != null)
            gpu.AllocTexCoords2();
        Span<Vector3> positions = gpu.VerticesAs<Vector3>();
        Span<Vector3> normals = gpu.NormalsAs<Vector3>();
        Span<Vector2> uvs = gpu.TexCoordsAs<Vector2>();
        Span<Color> colors = mesh.Colors != null ? gpu.ColorsAs<Color>() : default;
        Span<Vector2> extras = mesh.Emissions != null || mesh.Parts != null ? gpu.TexCoords2As<Vector2>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            int v = indexed ? i : mesh.Triangles[i];
            positions[i] = mesh.Vertices[v];
            normals[i] = mesh.Normals[v];
            uvs[i] = mesh.Uvs[v];
            if (mesh.Colors != null)
                colors[i] = mesh.Colors[v];
            // Emission and part share this channel, so when a mesh has just one of them the other
            // is filled with 0: no glow, or part 0, which is placed by the model matrix.
            if (!extras.IsEmpty)
                extras[i] = new Vector2(mesh.Emissions?[v] ?? 0f, mesh.Parts?[v] ?? 0);
        }
        if (indexed)
        {
            gpu.AllocIndices();
            Span<ushort> indices = gpu.IndicesAs<ushort>();
            for (int i = 0; i < mesh.Triangles.Length; i++)
                indices[i] = (ushort)mesh.Triangles[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        m_meshes.Add(mesh, gpu);
        return gpu;
    }

    internal Texture2D GpuTexture(Texture texture)
    {
        if (m_textures.TryGetValue(texture, out Texture2D uploaded))
            return uploaded;
        Texture2D gpu = UploadImage(texture.Image);
        if (texture.Tiled)
        {
            // The mipmaps come first because SetTextureFilter checks their count, which this call
            // updates in gpu, before it uses them for trilinear filtering.
            Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }
        else
            Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        m_textures.Add(texture, gpu);
        return gpu;
    }

    internal ShaderLocations Locations => m_locations;

    /// <summary>The font of text in the scene, loaded when first drawn.</summary>
    internal WorldFont WorldFont => m_worldFont ??= new WorldFont();

    private static unsafe Texture2D UploadImage(Image image)
    {
        // The pixels belong to the managed array, so they are pinned only while
        // LoadTextureFromImage sends them to the GPU, and the native image must not be unloaded.
        fixed (byte* pixels = image.Pixels)
        {
            var native = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib_cs.Raylib.LoadTextureFromImage(native);
        }
    }

    /// <summary>A copy of raylib's pixels in RGBA, whatever format they came in.</summary>
    private static unsafe Image ToImage(Raylib_cs.Image native)
    {
        // ImageFormat replaces the pixel buffer in place, so it works on a copy and the caller can
        // still unload its own image.
        Raylib_cs.Image copy = Raylib_cs.Raylib.ImageCopy(native);
        try
        {
            if (copy.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib_cs.Raylib.ImageFormat(&copy, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(copy.Data, copy.Width * copy.Height * 4).ToArray();
            return new Image(copy.Width, copy.Height, pixels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(copy);
        }
    }

    private static Camera3D ToRaylib(Camera camera)
    {
        Vector3 position = camera.Transform.Position;
        return new Camera3D
        {
            Position = position,
            Target = position + camera.Transform.Forward,
            Up = camera.Transform.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private void UnloadShadowMap()
    {
        if (m_shadowMapSize == 0)
            return;
        Rlgl.UnloadFramebuffer(m_shadowMap.Id);
        Rlgl.UnloadTexture(m_shadowMap.Depth.Id);
        m_shadowMapSize = 0;
    }

    /// <summary>
    /// Built by hand because LoadRenderTexture makes its depth a renderbuffer, which a shader
    /// cannot sample; the false passed to LoadTextureDepth asks for a texture instead.
    /// </summary>
    private static RenderTexture2D LoadShadowMap(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // There is no colour texture, but BeginTextureMode takes the viewport and aspect ratio
        // from these two values.
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        // Unbound before the check can throw, so later drawing does not go to this framebuffer.
        Rlgl.DisableFramebuffer();
        if (!complete)
            throw new InvalidOperationException("The shadow map framebuffer is incomplete.");
        return target;
    }
}

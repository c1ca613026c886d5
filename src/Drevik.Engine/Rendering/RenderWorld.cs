namespace Drevik.Engine.Rendering;

/// <summary>Everything one host would draw, and its switches. Filled headless too; only a window draws it.</summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> m_renderers = [];
    private readonly List<Camera> m_cameras = [];
    private readonly List<Light> m_lights = [];
    private readonly List<PointLight> m_pointLights = [];
    private readonly List<IOverlayDrawer> m_overlays = [];
    private bool m_overlaysSorted = true;

    /// <summary>Shadow casting of the sun, switchable at run time (a setting).</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.Low;

    /// <summary>How much the frame does beyond the plain lit scene (a setting).</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Low;

    /// <summary>Light from the sky that reaches surfaces facing away from the sun, fullest on those facing up.</summary>
    public Color AmbientColor { get; set; } = new(90, 96, 110);

    /// <summary>Light thrown back by the ground onto surfaces facing down; none lights them as <see cref="AmbientColor"/> does.</summary>
    public Color? GroundAmbientColor { get; set; }

    /// <summary>The colour distance fades everything into.</summary>
    public Color FogColor { get; set; } = new(180, 190, 200);

    /// <summary>How far away the fog hides half of a surface's colour; 0 for no fog.</summary>
    public float FogDistance { get; set; }

    /// <summary>The sky drawn behind the scene, if any.</summary>
    public SkyDome? Sky { get; internal set; }

    public IReadOnlyList<PointLight> PointLights => m_pointLights;

    public IReadOnlyList<Renderer> Renderers => m_renderers;

    public IReadOnlyList<Light> Lights => m_lights;

    /// <summary>The camera that draws: the enabled one with the highest priority, the earliest on a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (Camera camera in m_cameras)
            {
                if (best == null || camera.Priority > best.Priority)
                    best = camera;
            }
            return best;
        }
    }

    /// <summary>The brightest enabled light.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (Light light in m_lights)
            {
                if (best == null || light.Intensity > best.Intensity)
                    best = light;
            }
            return best;
        }
    }

    public void AddOverlay(IOverlayDrawer drawer)
    {
        if (m_overlays.Contains(drawer))
            return;
        m_overlays.Add(drawer);
        m_overlaysSorted = false;
    }

    public void RemoveOverlay(IOverlayDrawer drawer) => m_overlays.Remove(drawer);

    internal IReadOnlyList<IOverlayDrawer> SortedOverlays()
    {
        if (!m_overlaysSorted)
        {
            // Stable by order, then registration.
            var ordered = m_overlays.Select((d, i) => (d, i)).OrderBy(p => p.d.OverlayOrder).ThenBy(p => p.i).Select(p => p.d).ToList();
            m_overlays.Clear();
            m_overlays.AddRange(ordered);
            m_overlaysSorted = true;
        }
        return m_overlays;
    }

    /// <summary>Call when a drawer's <see cref="IOverlayDrawer.OverlayOrder"/> changed.</summary>
    public void ReorderOverlays() => m_overlaysSorted = false;

    internal void Add(Renderer renderer) => m_renderers.Add(renderer);

    internal void Remove(Renderer renderer) => m_renderers.Remove(renderer);

    internal void Add(Camera camera) => m_cameras.Add(camera);

    internal void Remove(Camera camera) => m_cameras.Remove(camera);

    internal void Add(Light light) => m_lights.Add(light);

    internal void Remove(Light light) => m_lights.Remove(light);

    internal void Add(PointLight light) => m_pointLights.Add(light);

    internal void Remove(PointLight light) => m_pointLights.Remove(light);
}

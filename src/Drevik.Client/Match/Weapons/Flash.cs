using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// A glowing ball that swells and fades away: the core of muzzle flashes, bites and explosions. A flash of its own
/// removes its object once it has faded and the sparks beside it have died; one kept under a muzzle is replayed. The
/// ball swells on a child of its own, so sparks on the flash's object keep their size.
/// </summary>
public sealed class Flash : Component
{
    private MeshRenderer m_renderer = null!;
    private PointLight m_light = null!;
    private ParticleSystem? m_sparks;
    private float m_age;

    public float Duration { get; init; } = 0.12f;

    public float StartRadius { get; init; } = 0.1f;

    public float EndRadius { get; init; } = 0.3f;

    public Color Color { get; init; } = Color.White;

    /// <summary>Kept to be replayed rather than removed once faded.</summary>
    public bool Kept { get; init; }

    public static Flash Spawn(Scene scene, Vector3 position, Color color, float startRadius, float endRadius, float duration)
    {
        GameObject root = scene.CreateObject("Flash");
        root.Transform.Position = position;
        return root.AddComponent(new Flash { Color = color, StartRadius = startRadius, EndRadius = endRadius, Duration = duration });
    }

    /// <summary>Sparks thrown from the flash's object, along its forward axis; they outlive the flash.</summary>
    public void AddSparks(ParticleSystem sparks) => m_sparks = GameObject.AddComponent(sparks);

    /// <summary>Flashes again from the start, sparks and all.</summary>
    public void Replay()
    {
        m_age = 0f;
        m_renderer.Visible = true;
        m_light.Enabled = true;
        // The weapon it sits on may have turned its parts' shadows on.
        m_renderer.Shadows = ShadowMode.Off;
        Apply();
        m_sparks?.Play();
    }

    protected override void Awake()
    {
        m_renderer = GameObject.CreateChild("Glow").AddComponent(new MeshRenderer
        {
            Mesh = ModelMeshes.Sphere(1f),
            Material = new Material { Color = Color.White, Unlit = true },
            Shadows = ShadowMode.Off,
            Visible = !Kept,
        });
        // It lights what is round it for as long as it glows.
        m_light = GameObject.AddComponent(new PointLight { Color = Color, Range = Math.Clamp(EndRadius * 9f, 2f, 12f), Enabled = !Kept });
        m_age = Kept ? Duration : 0f;
        Apply();
    }

    protected override void Update()
    {
        if (m_age >= Duration)
        {
            // Faded: a flash of its own goes once its sparks have died too.
            if (!Kept && m_sparks is not { IsAlive: true })
                GameObject.Destroy();
            return;
        }

        m_age += Time.DeltaTime;
        if (m_age < Duration)
            Apply();
        else
        {
            m_renderer.Visible = false;
            m_light.Enabled = false;
        }
    }

    private void Apply()
    {
        float t = Math.Clamp(m_age / Duration, 0f, 1f);
        // Swells fast, then lingers while it fades.
        float grow = 1f - (1f - t) * (1f - t);
        m_renderer.Transform.LocalScale = new Vector3(StartRadius + (EndRadius - StartRadius) * grow);
        m_renderer.Color = Color.WithAlpha((1f - t) * Color.A / 255f);
        m_light.Intensity = 1.8f * (1f - t) * (1f - t);
    }
}

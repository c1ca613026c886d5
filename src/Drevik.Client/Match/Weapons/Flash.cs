using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// A glowing ball that swells and fades away: the core of muzzle flashes, bites and explosions. It removes itself
/// when it has faded.
/// </summary>
public sealed class Flash : Component
{
    private MeshRenderer m_renderer = null!;
    private float m_age;

    public float Duration { get; init; } = 0.12f;

    public float StartRadius { get; init; } = 0.1f;

    public float EndRadius { get; init; } = 0.3f;

    public Color Color { get; init; } = Color.White;

    public static Flash Spawn(Scene scene, Vector3 position, Color color, float startRadius, float endRadius, float duration)
    {
        GameObject root = scene.CreateObject("Flash");
        root.Transform.Position = position;
        return root.AddComponent(new Flash { Color = color, StartRadius = startRadius, EndRadius = endRadius, Duration = duration });
    }

    protected override void Awake()
    {
        m_renderer = GameObject.AddComponent(new MeshRenderer
        {
            Mesh = ModelMeshes.Sphere(1f),
            Material = new Material { Color = Color.White, Unlit = true },
            Shadows = ShadowMode.Off,
        });
        Apply();
    }

    protected override void Update()
    {
        m_age += Time.DeltaTime;
        if (m_age >= Duration)
        {
            GameObject.Destroy();
            return;
        }
        Apply();
    }

    private void Apply()
    {
        float t = Math.Clamp(m_age / Duration, 0f, 1f);
        // Swells fast, then lingers while it fades.
        float grow = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = new Vector3(StartRadius + (EndRadius - StartRadius) * grow);
        m_renderer.Color = Color.WithAlpha((1f - t) * Color.A / 255f);
    }
}

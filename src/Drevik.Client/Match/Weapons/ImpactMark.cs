using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// A scorch where a shot landed, flat on the surface, fading away over some seconds; from the medium quality on, and
/// only the newest few, each being a draw of its own.
/// </summary>
public sealed class ImpactMark : Component
{
    public const int MaxMarks = 24;

    public const float Seconds = 8f;

    private static readonly Queue<ImpactMark> s_marks = new();
    private static readonly Material s_material = new() { Color = new Color(20, 16, 14), Unlit = true };

    private MeshRenderer m_renderer = null!;
    private float m_age;

    /// <summary>Marks <paramref name="radius"/> wide on the surface facing <paramref name="normal"/> at <paramref name="position"/>.</summary>
    public static ImpactMark? Spawn(Scene scene, Vector3 position, Vector3 normal, float radius)
    {
        if (scene.Host.Rendering.Quality == RenderQuality.Low || normal.LengthSquared() < 1e-8f)
            return null;
        while (s_marks.Count >= MaxMarks)
        {
            ImpactMark oldest = s_marks.Dequeue();
            if (!oldest.IsDestroyed)
                oldest.GameObject.Destroy();
        }
        GameObject root = scene.CreateObject("ImpactMark");
        // Just off the surface, so it neither flickers into it nor floats visibly.
        root.Transform.Position = position + Vector3.Normalize(normal) * 0.015f;
        root.Transform.LookAt(root.Transform.Position + normal);
        var mark = root.AddComponent(new ImpactMark());
        mark.m_renderer = root.CreateChild("Scorch").AddComponent(new MeshRenderer
        {
            Mesh = ModelMeshes.Cylinder(radius, 0.005f),
            Material = s_material,
            Shadows = ShadowMode.Off,
        });
        // The disc stands on its Y axis: turn it to lie along the object's forward, the surface's normal.
        mark.m_renderer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        s_marks.Enqueue(mark);
        mark.Apply();
        return mark;
    }

    protected override void Update()
    {
        m_age += Time.DeltaTime;
        if (m_age >= Seconds)
            GameObject.Destroy();
        else
            Apply();
    }

    private void Apply() => m_renderer.Color = Color.White.WithAlpha(0.75f * (1f - m_age / Seconds));
}

using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// Makes the projectile of a shot: a ray for weapons with a range, a flying shot for the rest, each in the shape of
/// its weapon and the colours of the effect item.
/// </summary>
public static class Projectiles
{
    /// <summary>The projectile of a shot of <paramref name="visuals"/>' weapon, at <paramref name="position"/>; <paramref name="seed"/>
    /// is the same for the same shot on every client (its time), so crackling beams look alike.</summary>
    public static Projectile Create(Scene scene, WeaponVisuals visuals, Vector3 position, int seed)
    {
        WeaponRow weapon = visuals.Weapon;
        GameObject root = scene.CreateObject("Projectile " + weapon.IDText);
        root.Transform.Position = position;
        return weapon.MaxRange != null ? Ray(root, weapon, visuals.Effects, seed) : Ballistic(root, weapon, visuals.Effects);
    }

    private static ProjectileRay Ray(GameObject root, WeaponRow weapon, WeaponFXStyle style, int seed)
    {
        (float vertexDistance, float stays) = weapon.IDText switch
        {
            "arc" => (1.2f, 0.08f),
            "longwire" => (400f, 0.45f),
            _ => (400f, 0.09f),
        };
        var ray = root.AddComponent(new ProjectileRay { VertexDistance = vertexDistance, DestroyAfterSpawnDelay = stays });
        switch (weapon.IDText)
        {
            case "arc":
                AddLine(root, ray, new BeamLine { Width = 0.05f, Color = style.Glow, Jitter = 0.18f, Lifetime = stays, Seed = seed });
                AddLine(root, ray, new BeamLine { Width = 0.02f, Color = style.Core, Jitter = 0.1f, Lifetime = stays, Seed = seed + 1 });
                break;
            case "longwire":
                AddLine(root, ray, new BeamLine { Width = 0.09f, Color = style.Glow.WithAlpha(0.6f), Lifetime = stays });
                AddLine(root, ray, new BeamLine { Width = 0.025f, Color = style.Core, Lifetime = stays });
                break;
            default:
                // A spray of pellet streaks: one beam along the shot and a few fanned round it.
                AddLine(root, ray, new BeamLine { Width = 0.05f, Color = style.Core, Lifetime = stays });
                for (int i = 0; i < 4; i++)
                    AddLine(root, ray, new BeamLine { Width = 0.025f, Color = style.Glow, Jitter = 0.35f, Lifetime = stays, Seed = seed + i });
                break;
        }
        return ray;
    }

    private static void AddLine(GameObject root, ProjectileRay ray, BeamLine line)
    {
        root.AddComponent(line);
        ray.AddLine(line);
    }

    private static ProjectileBallistic Ballistic(GameObject root, WeaponRow weapon, WeaponFXStyle style)
    {
        bool sticks = weapon.DestroyAfterTouchDelay != null;
        var shot = root.AddComponent(new ProjectileBallistic { AlignToTerrainOnHit = sticks });
        GameObject visible = root.CreateChild("Visual");
        shot.VisualOffset = visible.Transform;
        var core = new Material { Color = style.Core, Unlit = true };
        var glow = new Material { Color = style.Glow, Emission = 0.8f };
        switch (weapon.IDText)
        {
            case "ember":
                ModelParts.Add(visible, ModelMeshes.Capsule(0.06f, 0.34f), glow, Vector3.Zero, Euler.ToQuaternion(90f, 0f, 0f), ShadowMode.Off);
                ModelParts.Add(visible, ModelMeshes.Sphere(0.09f), core, new Vector3(0, 0, 0.2f), Quaternion.Identity, ShadowMode.Off);
                break;
            case "tumbler":
                ModelParts.Add(visible, ModelMeshes.Sphere(0.14f), glow, Vector3.Zero, Quaternion.Identity, ShadowMode.Off);
                ModelParts.Add(visible, ModelMeshes.Box(new Vector3(0.3f, 0.04f, 0.04f)), core, Vector3.Zero, Quaternion.Identity, ShadowMode.Off);
                break;
            case "driftmine":
                ModelParts.Add(visible, ModelMeshes.Sphere(0.16f), glow, Vector3.Zero, Quaternion.Identity, ShadowMode.Off);
                foreach (Vector3 axis in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
                {
                    Quaternion spike = Engine.Transform.LookRotation(axis, MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY)
                        * Euler.ToQuaternion(-90f, 0f, 0f);
                    ModelParts.Add(visible, ModelMeshes.Cone(0.04f, 0.14f), core, axis * 0.12f, spike, ShadowMode.Off);
                }
                break;
            default:
                // A tracer: a bright streak along the flight.
                ModelParts.Add(visible, ModelMeshes.Capsule(0.035f, 0.5f), core, Vector3.Zero, Euler.ToQuaternion(90f, 0f, 0f), ShadowMode.Off);
                break;
        }
        // The carbine's tracer is streak enough; the heavier shots leave a trail.
        (float width, float seconds) = weapon.IDText switch
        {
            "ember" => (0.22f, 0.45f),
            "tumbler" => (0.16f, 0.3f),
            "driftmine" => (0.1f, 0.25f),
            _ => (0f, 0f),
        };
        if (seconds <= 0f)
            return shot;
        visible.AddComponent(new TrailRenderer
        {
            StartWidth = width,
            Lifetime = seconds,
            MinVertexDistance = 0.15f,
            StartColor = style.Glow.WithAlpha(0.8f),
            EndColor = style.Glow.WithAlpha(0f),
            Additive = true,
        });
        return shot;
    }
}

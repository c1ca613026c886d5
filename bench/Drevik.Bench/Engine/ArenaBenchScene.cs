/*
 * Builds the scene that PhysicsStepBenchmark and RenderFrameRunner measure. Build adds a camera
 * and a light in both variants and stops there for the empty one, so the difference between the
 * two is the arena, its bodies and its casts. In the full variant each capsule gets a Wanderer
 * that pushes it every fixed step, and a single Caster queries the physics world in the same
 * steps. Both take their angles from Time.Time, so the load keeps moving instead of repeating one
 * frame.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Rendering;

namespace Drevik.Bench.Engine;

/// <summary>
/// The measured scene: a walled arena as one triangle mesh, 64 dynamic capsules on it and a component casting 200
/// rays and sphere casts per fixed step; or the same host with nothing in it.
/// </summary>
internal static class ArenaBenchScene
{
    /// <summary>
    /// Build lays these out eight to a row, three units apart: index 72 would start at z = 16.5,
    /// beyond the wall placed at z = 15.
    /// </summary>
    public const int Capsules = 64;
    public const int CastsPerStep = 200;

    public static void Build(Scene scene, bool withBodies)
    {
        GameObject camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 18, 26);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        GameObject sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50, 35, 0);
        sun.AddComponent<Light>();
        if (!withBodies)
            return;

        var parts = new List<(Mesh, Matrix4x4)>
        {
            (Mesh.CreateBox(new Vector3(30, 1, 30)), Matrix4x4.CreateTranslation(0, -0.5f, 0)),
            (Mesh.CreateBox(new Vector3(30, 3, 1)), Matrix4x4.CreateTranslation(0, 1.5f, -15)),
            (Mesh.CreateBox(new Vector3(30, 3, 1)), Matrix4x4.CreateTranslation(0, 1.5f, 15)),
            (Mesh.CreateBox(new Vector3(1, 3, 30)), Matrix4x4.CreateTranslation(-15, 1.5f, 0)),
            (Mesh.CreateBox(new Vector3(1, 3, 30)), Matrix4x4.CreateTranslation(15, 1.5f, 0)),
            (Mesh.CreateRamp(new Vector3(6, 3, 8)), Matrix4x4.CreateTranslation(-8, 1.5f, 6)),
            (Mesh.CreateRamp(new Vector3(6, 3, 8)), Matrix4x4.CreateTranslation(8, 1.5f, -6)),
        };
        Mesh arena = Mesh.Combine(parts);
        GameObject floor = scene.CreateObject("Arena");
        // One combined mesh serves both collision and drawing, so what is seen is what is hit.
        floor.AddComponent(new MeshCollider { Mesh = arena });
        floor.AddComponent(new MeshRenderer { Mesh = arena, Material = Material.Lit(new Color(120, 128, 140)) });

        Mesh capsuleMesh = Mesh.CreateCapsule(0.4f, 1.8f);
        for (int i = 0; i < Capsules; i++)
        {
            GameObject body = scene.CreateObject($"Capsule {i}");
            // Integer division picks the row: i = 13 is column 5 of row 1, giving x = 4.5, y =
            // 1.6, z = -7.5.
            body.Transform.Position = new Vector3(-10.5f + i % 8 * 3, 1.5f + i / 8 * 0.1f, -10.5f + i / 8 * 3);
            body.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
            body.AddComponent(new MeshRenderer { Mesh = capsuleMesh, Material = Material.Lit(i % 2 == 0 ? Color.Blue : Color.Red) });
            body.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation, SleepThreshold = 0f });
            body.AddComponent(new Wanderer(i));
        }
        scene.CreateObject("Caster").AddComponent<Caster>();
    }

    /// <summary>Keeps its capsule moving like a player would: a steady push that turns over time.</summary>
    private sealed class Wanderer(int seed) : Component
    {
        private Rigidbody? m_body;

        protected override void Start() => m_body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            // The seed sets capsules one radian apart, so they don't all push the same way; a full
            // turn takes 2π / 0.7, about 9 units of Time.Time.
            float angle = seed + (float)Time.Time * 0.7f;
            m_body!.AddForce(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 8f, ForceMode.Acceleration);
        }
    }

    /// <summary>Hit scans and ground probes: half rays, half sphere casts, fanned over the arena.</summary>
    private sealed class Caster : Component
    {
        protected override void FixedUpdate()
        {
            for (int i = 0; i < CastsPerStep; i++)
            {
                // 200 casts times 0.0314 is 6.28, one full circle; changing CastsPerStep alone
                // would leave a gap or an overlap.
                float angle = i * 0.0314f + (float)Time.Time;
                var origin = new Vector3(MathF.Cos(angle) * 12, 2f + i % 5, MathF.Sin(angle) * 12);
                // The horizontal part has length 12 and points at the centre, so a cast falls 1.5
                // on its way there: from height 2 it passes the centre at 0.5.
                Vector3 direction = Vector3.Normalize(new Vector3(-origin.X, -1.5f, -origin.Z));
                if (i % 2 == 0)
                    Physics.Raycast(origin, direction, out _, 40f);
                else
                    Physics.SphereCast(origin, 0.3f, direction, out _, 40f);
            }
        }
    }
}

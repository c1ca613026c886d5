/*
 * Sets up the engine sample's scene: light, orbiting camera, static arena, body spawner, name tags
 * and a rope that follows the newest body. AddArena keeps its blocks in one list, from which it
 * makes both the visible objects and the single collider, so the two stay in step. Build creates
 * the spawner before the rope because the rope's target reads from it.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Rendering;

namespace EngineSample;

/// <summary>A walled floor with ramps and pillars as one triangle mesh, a sun, a camera and a body spawner.</summary>
internal static class ArenaScene
{
    /// <summary>
    /// The spawner also takes its team colours from Blue and Red here.
    /// </summary>
    public static readonly Color Floor = new(120, 128, 140);
    public static readonly Color Wall = new(90, 98, 112);
    public static readonly Color Blue = new(52, 120, 230);
    public static readonly Color Red = new(226, 64, 58);

    public static void Build(Scene scene)
    {
        GameObject sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50, 35, 0);
        sun.AddComponent(new Light { Intensity = 1.0f, Color = new Color(255, 246, 230) });

        GameObject camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 15, 24);
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        camera.AddComponent(new Camera { FieldOfView = 55, ClearColor = new Color(150, 190, 230) });
        camera.AddComponent<OrbitCamera>();

        AddArena(scene);
        var spawner = scene.CreateObject("Spawner").AddComponent<BodySpawner>();
        // The pillars are 5 high, so the tags float one unit above their tops, while the rope's
        // anchor sits exactly on top of the red one.
        AddNameTag(scene, "BLUE TOWER", new Vector3(6, 6, 6), Blue);
        AddNameTag(scene, "RED TOWER", new Vector3(-6, 6, -6), Red);
        GameObject anchor = scene.CreateObject("Rope anchor");
        anchor.Transform.Position = new Vector3(-6, 5, -6);
        // The delegate is called by the rope on every LateUpdate, so it follows each new body;
        // passing the body itself would fix the rope to one.
        anchor.AddComponent(new HookRope { Target = () => spawner.Newest });
    }

    private static void AddNameTag(Scene scene, string text, Vector3 position, Color color)
    {
        GameObject tag = scene.CreateObject("Name tag");
        tag.Transform.Position = position;
        tag.AddComponent(new TextRenderer { Text = text, Size = 0.6f, Color = color, Background = new Color(20, 24, 32, 190) });
    }

    private static void AddArena(Scene scene)
    {
        // Positions are box centres: the floor is 1 thick at -0.5, so its top is y = 0, and walls,
        // ramps and pillars are raised by half their height to stand on it. Matrices apply left to
        // right, so the red ramp turns on the spot and then moves. In the reverse order it would
        // swing round to (-8, 1.5, 6), right onto the blue ramp.
        var blocks = new List<(Mesh Mesh, Matrix4x4 Transform, Color Color)>
        {
            (Mesh.CreateBox(new Vector3(30, 1, 30)), Matrix4x4.CreateTranslation(0, -0.5f, 0), Floor),
            (Mesh.CreateBox(new Vector3(30, 2, 1)), Matrix4x4.CreateTranslation(0, 1, -15), Wall),
            (Mesh.CreateBox(new Vector3(30, 2, 1)), Matrix4x4.CreateTranslation(0, 1, 15), Wall),
            (Mesh.CreateBox(new Vector3(1, 2, 30)), Matrix4x4.CreateTranslation(-15, 1, 0), Wall),
            (Mesh.CreateBox(new Vector3(1, 2, 30)), Matrix4x4.CreateTranslation(15, 1, 0), Wall),
            (Mesh.CreateRamp(new Vector3(6, 3, 8)), Matrix4x4.CreateTranslation(-8, 1.5f, 6), Blue),
            (Mesh.CreateRamp(new Vector3(6, 3, 8)), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(8, 1.5f, -6), Red),
            (Mesh.CreateBox(new Vector3(2, 5, 2)), Matrix4x4.CreateTranslation(6, 2.5f, 6), Wall),
            (Mesh.CreateBox(new Vector3(2, 5, 2)), Matrix4x4.CreateTranslation(-6, 2.5f, -6), Wall),
        };
        foreach ((Mesh mesh, Matrix4x4 transform, Color color) in blocks)
        {
            GameObject block = scene.CreateObject("Block");
            // The scale is discarded, so these transforms may hold only rotation and translation.
            // A scale would reach the collider, which uses the full matrix, but not the drawn
            // block.
            Matrix4x4.Decompose(transform, out _, out Quaternion rotation, out Vector3 position);
            block.Transform.SetPositionAndRotation(position, rotation);
            block.AddComponent(new MeshRenderer { Mesh = mesh, Material = Material.Lit(color) });
        }
        // One collider for the whole arena, as game arenas do.
        GameObject collision = scene.CreateObject("ArenaCollision");
        collision.AddComponent(new MeshCollider { Mesh = Mesh.Combine(blocks.Select(b => (b.Mesh, b.Transform))) });
    }
}

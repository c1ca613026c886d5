/*
 * Builds the viewer's picture of an arena in one pass: lighting and sky first, then the level's
 * blocks, then the gameplay markers. Blocks are grouped by material key, so each material in use
 * becomes one object whose faces MeshOf merges into a single mesh. Markers of every kind go
 * through Place, which makes one object per shape. No state is kept between calls, and ToColor
 * also serves the sky dome and the viewer's camera.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;

namespace ArenaViewer;

/// <summary>Turns an arena file into a lit scene: one flat-shaded mesh per material, the sun and ambient
/// light from the file's hints, and plain shapes standing in for the gameplay markers.</summary>
internal static class ArenaScene
{
    private static readonly Color s_blue = new(52, 120, 230);
    private static readonly Color s_red = new(226, 64, 58);
    private static readonly Color s_neutral = new(235, 235, 235);

    public static void Build(Scene scene, Arena arena)
    {
        var lighting = arena.Lighting;
        scene.Host.Rendering.AmbientColor = ToColor(lighting.Ambient);
        var sun = scene.CreateObject("Sun");
        // LookAt takes a point, so the unit direction aims the sun correctly as long as the sun
        // stands at the origin. The direction must not be zero, since normalising a zero vector
        // gives NaN.
        sun.Transform.LookAt(Vector3.Normalize(lighting.SunDirection));
        sun.AddComponent(new Light { Color = ToColor(lighting.SunColor), Intensity = 0.85f });
        SkyDome.Add(scene, lighting, arena.LevelCenter);

        foreach (var group in arena.Blocks.GroupBy(block => block.Material))
        {
            var material = arena.Materials[group.Key];
            var renderer = new MeshRenderer
            {
                Mesh = MeshOf(group.SelectMany(BlockMesh.Faces)),
                Material = new Material { Color = ToColor(material.Color), Emission = material.Emissive ? 0.9f : 0f },
            };
            scene.CreateObject("Blocks " + group.Key).AddComponent(renderer);
        }
        AddMarkers(scene, arena);
    }

    private static void AddMarkers(Scene scene, Arena arena)
    {
        // One capsule mesh is shared by all spawn bodies, while the discs are made per spawn
        // because their radius differs.
        var body = Mesh.CreateCapsule(0.5f, 2f);
        foreach (var spawn in arena.SpawnPoints)
        {
            var color = TeamColor(spawn.Team);
            // The lift is half the height, 0.02 for a disc 0.04 high, so a mesh centred on its
            // origin rests on the spawn position. The other discs and the flag pole follow the
            // same rule.
            Place(scene, Mesh.CreateCylinder(spawn.Radius, 0.04f), spawn.Position + new Vector3(0, 0.02f, 0), color.WithAlpha(0.5f));
            Place(scene, body, spawn.Position + Vector3.UnitY, color.WithAlpha(0.55f));
            // A pointer showing the facing: 0.8 long and centred 0.6 ahead, it reaches from 0.2 to
            // 1.0 and so sticks out of the body's 0.5 radius. The same yaw, in degrees, sets both
            // its offset and its rotation.
            Place(scene, Mesh.CreateBox(new Vector3(0.15f, 0.15f, 0.8f)),
                spawn.Position + new Vector3(0, 1.6f, 0) + Angles.YawForward(spawn.Yaw) * 0.6f, color,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angles.ToRadians(spawn.Yaw)));
        }
        foreach (var flag in arena.Flags)
        {
            Place(scene, Mesh.CreateCylinder(0.08f, 3.2f), flag.Position + new Vector3(0, 1.6f, 0), new Color(220, 220, 220));
            // The cloth is 1.2 wide and shifted by 0.6, so one edge meets the pole; its top at 2.7
            // + 0.4 = 3.1 stays just below the pole's 3.2.
            Place(scene, Mesh.CreateBox(new Vector3(1.2f, 0.8f, 0.05f)), flag.Position + new Vector3(0.6f, 2.7f, 0),
                TeamColor(flag.Team), emission: 0.4f);
        }
        foreach (var point in arena.FlagCapturePoints)
        {
            Place(scene, Mesh.CreateCylinder(point.Radius, 0.06f), point.Position + new Vector3(0, 0.03f, 0),
                TeamColor(point.Team), emission: 0.6f);
        }
        foreach (var spot in arena.Collectables)
        {
            var color = spot.Kind switch
            {
                CollectableKind.Health => new Color(70, 210, 110),
                CollectableKind.Ammo => new Color(240, 200, 60),
                _ => new Color(255, 140, 40),
            };
            Place(scene, Mesh.CreateBox(new Vector3(0.6f)), spot.Position + new Vector3(0, 0.7f, 0), color, emission: 0.5f);
        }
        foreach (var pad in arena.JumpPads)
        {
            Place(scene, Mesh.CreateCylinder(pad.Radius, 0.12f), pad.Position + new Vector3(0, 0.06f, 0),
                new Color(60, 230, 240), emission: 0.8f);
        }
    }

    private static void Place(Scene scene, Mesh mesh, Vector3 position, Color color, Quaternion? rotation = null,
        float emission = 0f)
    {
        var marker = scene.CreateObject("Marker");
        // Null stands for no rotation because Quaternion.Identity is not a constant and cannot be
        // a parameter default.
        marker.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        marker.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material { Color = color, Emission = emission } });
    }

    /// <summary>One mesh of flat faces: each face gets its own vertices so its normal stays its own.</summary>
    private static Mesh MeshOf(IEnumerable<BlockFace> faces)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var face in faces)
        {
            var first = vertices.Count;
            vertices.AddRange(face.Vertices);
            normals.AddRange(Enumerable.Repeat(face.Normal, face.Vertices.Count));
            // Fans the face out from its first vertex, which needs convex faces. Four vertices
            // starting at index 8 give (8, 9, 10) and (8, 10, 11); fewer than three give no
            // triangle.
            for (var i = 1; i + 1 < face.Vertices.Count; i++)
            {
                triangles.AddRange([first, first + i, first + i + 1]);
            }
        }
        return new Mesh(vertices.ToArray(), triangles.ToArray(), normals.ToArray());
    }

    private static Color TeamColor(int team) => team switch { 1 => s_blue, 2 => s_red, _ => s_neutral };

    public static Color ToColor(ArenaColor color) => new(color.R, color.G, color.B);
}

using System.Numerics;
using Drevik.Client.Match.Flags;
using Drevik.Client.Match.Weapons;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Rendering;
using Drevik.Gameplay;

namespace Drevik.Client.Match;

/// <summary>
/// Puts an arena into a scene: the sun and the sky, its blocks as lit meshes (solid and glowing) and as static
/// colliders on the ground layer, its launch pads, and the team bases that only capture-the-flag shows.
/// </summary>
public static class ArenaBuilder
{
    private const float SkyRadius = 850f;

    public static void Build(Scene scene, Arena arena)
    {
        GameObject root = scene.CreateObject("Arena " + arena.Name);
        Light(scene, root, arena.Lighting);
        Sky(root, arena);
        Geometry(root, arena);
        Colliders(root, arena);
        Pads(root, arena);
        Bases(root, arena);
        root.CreateChild("ProjectileKillVolume").AddComponent(new ProjectileKillVolume
        {
            Bounds = new BoundingBox(arena.Bounds.Min, arena.Bounds.Max),
        });
    }

    public static Color ToColor(ArenaColor color) => new(color.R, color.G, color.B);

    private static void Light(Scene scene, GameObject root, ArenaLighting lighting)
    {
        scene.Host.Rendering.AmbientColor = ToColor(lighting.Ambient);
        GameObject sun = root.CreateChild("Sun");
        sun.Transform.LookAt(Vector3.Normalize(lighting.SunDirection));
        sun.AddComponent(new Light { Color = ToColor(lighting.SunColor), Intensity = 0.9f });
    }

    /// <summary>Rings of colour from the horizon up to the top of the sky, drawn from inside and far away, in one mesh.</summary>
    private static void Sky(GameObject root, Arena arena)
    {
        Color horizon = ToColor(arena.Lighting.SkyHorizon), top = ToColor(arena.Lighting.SkyTop);
        GameObject sky = root.CreateChild("Sky");
        sky.Transform.Position = arena.LevelCenter;
        float[] elevations = [-60f, 0f, 6f, 14f, 24f, 36f, 50f, 66f, 90f];
        var rings = new List<MeshPart>();
        for (int i = 0; i + 1 < elevations.Length; i++)
        {
            float t = MathF.Max(0f, (elevations[i] + elevations[i + 1]) / 180f);
            rings.Add(new MeshPart(SkyRing(elevations[i], elevations[i + 1]), Matrix4x4.Identity, Color.Lerp(horizon, top, MathF.Pow(t, 0.6f))));
        }
        sky.AddComponent(new MeshRenderer { Mesh = Mesh.Combine(rings), Material = Material.UnlitColor(Color.White), Shadows = ShadowMode.Off });
    }

    private static Mesh SkyRing(float lowDegrees, float highDegrees)
    {
        const int segments = 40;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            int first = vertices.Count;
            foreach ((int step, float elevation) in ((int, float)[])[(s, lowDegrees), (s + 1, lowDegrees), (s + 1, highDegrees), (s, highDegrees)])
            {
                float around = MathF.Tau * step / segments, up = elevation * MathF.PI / 180f;
                vertices.Add(new Vector3(MathF.Sin(around) * MathF.Cos(up), MathF.Sin(up), MathF.Cos(around) * MathF.Cos(up)) * SkyRadius);
            }
            // Facing inward, toward the viewer at the centre.
            triangles.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }
        return new Mesh([.. vertices], [.. triangles]);
    }

    /// <summary>
    /// The blocks in two meshes, their materials' colours on the vertices: the solid ones, which cast shadows, and the
    /// glowing ones, which do not. A draw per material cost a dozen a frame, twice with the shadow map.
    /// </summary>
    private static void Geometry(GameObject root, Arena arena)
    {
        GameObject geometry = root.CreateChild("Geometry");
        foreach (IGrouping<bool, Block> group in arena.Blocks.GroupBy(block => arena.Materials[block.Material].Emissive))
        {
            bool glowing = group.Key;
            geometry.CreateChild(glowing ? "Glowing" : "Solid").AddComponent(new MeshRenderer
            {
                Mesh = Mesh.Combine(group.GroupBy(block => block.Material).Select(blocks =>
                    new MeshPart(FacesMesh(blocks.SelectMany(BlockMesh.Faces)), Matrix4x4.Identity, ToColor(arena.Materials[blocks.Key].Color),
                        glowing ? 0.85f : 0f))),
                Material = new Material { Color = Color.White, FlatShading = false },
                Shadows = glowing ? ShadowMode.Off : ShadowMode.On,
            });
        }
    }

    /// <summary>The blocks as the characters' physics meets them, on the ground layer.</summary>
    private static void Colliders(GameObject root, Arena arena)
    {
        GameObject colliders = root.CreateChild("Colliders");
        colliders.Layer = MatchLayers.Ground;
        ArenaPhysics.Add(colliders, arena, MatchLayers.Ground);
    }

    private static void Pads(GameObject root, Arena arena)
    {
        var glow = new Material { Color = new Color(70, 228, 240), Emission = 0.85f, FlatShading = false };
        foreach (JumpPad pad in arena.JumpPads)
        {
            GameObject marker = root.CreateChild(pad.Name);
            marker.Transform.Position = pad.Position + new Vector3(0, 0.05f, 0);
            marker.AddComponent(new MeshRenderer { Mesh = ModelMeshes.Cylinder(pad.Radius, 0.1f), Material = glow, Shadows = ShadowMode.Off });
        }
        if (arena.JumpPads.Count > 0)
            root.CreateChild("JumpPads").AddComponent(new JumpPadTrigger(arena.JumpPads));
    }

    /// <summary>Flag stands and capture rings in team colours, present only in capture-the-flag.</summary>
    private static void Bases(GameObject root, Arena arena)
    {
        if (arena.Flags.Count == 0 && arena.FlagCapturePoints.Count == 0)
            return;
        GameObject bases = root.CreateChild("FlagBases");
        bases.AddComponent(new GameMode { Mode = MatchRuleRow.GameMode.CTF });
        foreach (FlagSpawn flag in arena.Flags)
        {
            GameObject stand = bases.CreateChild("FlagStand");
            stand.Transform.Position = flag.Position + new Vector3(0, 0.1f, 0);
            stand.AddComponent(new FlagSpawnPoint { Team = flag.Team });
            stand.AddComponent(new MeshRenderer { Mesh = ModelMeshes.Cylinder(1.2f, 0.2f), Material = Material.Lit(new Color(70, 74, 84)) });
            GameObject ring = stand.CreateChild("Ring");
            ring.Transform.LocalPosition = new Vector3(0, 0.11f, 0);
            ring.AddComponent(new MeshRenderer
            {
                Mesh = ModelMeshes.Cylinder(1.0f, 0.02f),
                Material = new Material { Color = TeamColors.Body(flag.Team), Emission = 0.6f },
                Shadows = ShadowMode.Off,
            });
        }
        foreach (Data.Arenas.FlagCapturePoint point in arena.FlagCapturePoints)
        {
            GameObject zone = bases.CreateChild(point.Name);
            zone.Transform.Position = point.Position + new Vector3(0, 0.03f, 0);
            zone.AddComponent(new MeshRenderer
            {
                Mesh = ModelMeshes.Cylinder(point.Radius, 0.04f),
                Material = new Material { Color = TeamColors.Body(point.Team).WithAlpha(0.3f) },
                Shadows = ShadowMode.Off,
            });
            // Lit while the team's own flag is home and a capture can count.
            GameObject active = zone.CreateChild("Active");
            active.Transform.LocalPosition = new Vector3(0, point.Height / 2f, 0);
            active.AddComponent(new MeshRenderer
            {
                Mesh = ModelMeshes.Cylinder(point.Radius * 0.96f, point.Height),
                Material = new Material { Color = TeamColors.Body(point.Team).WithAlpha(0.16f), Emission = 0.8f, FlatShading = false },
                Shadows = ShadowMode.Off,
            });
            zone.AddComponent(new Flags.FlagCapturePoint
            {
                Team = point.Team,
                Active = active,
                Volume = new UprightVolume(point.Radius, 0.5f, point.Height),
            });
        }
    }

    /// <summary>One mesh of flat faces, each with its own vertices so its normal stays its own.</summary>
    private static Mesh FacesMesh(IEnumerable<BlockFace> faces)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (BlockFace face in faces)
        {
            int first = vertices.Count;
            foreach (Vector3 vertex in face.Vertices)
            {
                vertices.Add(vertex);
                normals.Add(face.Normal);
            }
            for (int i = 2; i < face.Vertices.Count; i++)
                triangles.AddRange([first, first + i - 1, first + i]);
        }
        return new Mesh([.. vertices], [.. triangles], [.. normals]);
    }
}

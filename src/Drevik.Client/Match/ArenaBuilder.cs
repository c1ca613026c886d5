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
/// Puts an arena into a scene: the sun, the ambient light and the fog, the sky, its blocks as lit meshes and as static
/// colliders on the ground layer, its launch pads, and the team bases that only capture-the-flag shows.
/// </summary>
public static class ArenaBuilder
{
    public static void Build(Scene scene, Arena arena)
    {
        GameObject root = scene.CreateObject("Arena " + arena.Name);
        Light(scene, root, arena.Lighting);
        Sky(root, arena);
        Geometry(root, arena, occlusion: scene.Host.Rendering.Quality > RenderQuality.Low);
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
        RenderWorld rendering = scene.Host.Rendering;
        // Light from the sky above, and less, warmer with the fog's colour, thrown back from the ground below.
        rendering.AmbientColor = Color.Lerp(ToColor(lighting.Ambient), ToColor(lighting.SkyTop), 0.25f);
        rendering.GroundAmbientColor = Color.Lerp(ToColor(lighting.Ambient), ToColor(lighting.Fog), 0.3f) * new Color(150, 150, 150);
        rendering.FogColor = ToColor(lighting.Fog);
        rendering.FogDistance = lighting.FogDistance;
        GameObject sun = root.CreateChild("Sun");
        sun.Transform.LookAt(Vector3.Normalize(lighting.SunDirection));
        sun.AddComponent(new Light { Color = ToColor(lighting.SunColor), Intensity = 0.9f });
    }

    private static void Sky(GameObject root, Arena arena) => root.CreateChild("Sky").AddComponent(new SkyDome
    {
        Horizon = ToColor(arena.Lighting.SkyHorizon),
        Top = ToColor(arena.Lighting.SkyTop),
        Clouds = 0.45f,
    });

    /// <summary>
    /// The blocks in a few meshes, one per surface kind (their detail texture) and one for all that glow, their
    /// materials' colours on the vertices: a draw per material cost a dozen a frame, twice with the shadow map. From
    /// the medium quality on the faces are cut into cells whose corners are darkened where other blocks crowd them.
    /// </summary>
    private static void Geometry(GameObject root, Arena arena, bool occlusion)
    {
        GameObject geometry = root.CreateChild("Geometry");
        foreach (var group in arena.Blocks.GroupBy(block => (Glowing: arena.Materials[block.Material].Emissive, Kind: SurfaceTextures.KindOf(block.Material))))
        {
            bool glowing = group.Key.Glowing;
            SurfaceKind kind = group.Key.Kind;
            geometry.CreateChild(glowing ? "Glowing" : kind.ToString()).AddComponent(new MeshRenderer
            {
                Mesh = Mesh.Combine(group.GroupBy(block => block.Material).Select(blocks =>
                    new MeshPart(ArenaSurfaces.Faces(blocks.SelectMany(BlockMesh.Faces), occlusion && !glowing ? arena.Geometry : null),
                        Matrix4x4.Identity, ToColor(arena.Materials[blocks.Key].Color), glowing ? 0.85f : 0f))),
                Material = new Material
                {
                    Color = Color.White,
                    FlatShading = false,
                    Detail = glowing ? null : SurfaceTextures.Of(kind),
                    DetailScale = SurfaceTextures.ScaleOf(kind),
                    DetailMotion = kind == SurfaceKind.Water ? new Vector2(0.03f, 0.02f) : Vector2.Zero,
                    Edges = !glowing && kind != SurfaceKind.Water,
                },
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
        // Either list alone is enough to create the bases; only an arena with neither gets no
        // FlagBases object.
        if (arena.Flags.Count == 0 && arena.FlagCapturePoints.Count == 0)
            return;
        GameObject bases = root.CreateChild("FlagBases");
        // The mode sits on the common parent, so whatever belongs to capture-the-flag alone has to
        // be created under this object.
        bases.AddComponent(new GameMode { Mode = MatchRuleRow.GameMode.CTF });
        foreach (FlagSpawn flag in arena.Flags)
        {
            GameObject stand = bases.CreateChild("FlagStand");
            stand.Transform.Position = flag.Position + new Vector3(0, 0.1f, 0);
            stand.AddComponent(new FlagSpawnPoint { Team = flag.Team });
            stand.AddComponent(new MeshRenderer { Mesh = ModelMeshes.Cylinder(1.2f, 0.2f), Material = Material.Lit(new Color(70, 74, 84)) });
            GameObject ring = stand.CreateChild("Ring");
            // Half the stand's height, 0.1, plus half the ring's, 0.01, puts the ring on top of
            // the stand rather than inside it.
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
            // Lifted by half its height so that the column rises from the zone: a height of 3 puts
            // its middle at 1.5. Its radius is 4 percent smaller than the disc's, which keeps its
            // side within the rim.
            active.Transform.LocalPosition = new Vector3(0, point.Height / 2f, 0);
            active.AddComponent(new MeshRenderer
            {
                Mesh = ModelMeshes.Cylinder(point.Radius * 0.96f, point.Height),
                Material = new Material { Color = TeamColors.Body(point.Team).WithAlpha(0.16f), Emission = 0.8f, FlatShading = false },
                Shadows = ShadowMode.Off,
            });
            // This is the scene component, not the arena data type of the same name that the loop
            // reads, hence the qualified names. It is given the column as Active, so the column
            // must be created first.
            zone.AddComponent(new Flags.FlagCapturePoint
            {
                Team = point.Team,
                Active = active,
                Volume = new UprightVolume(point.Radius, 0.5f, point.Height),
            });
        }
    }
}

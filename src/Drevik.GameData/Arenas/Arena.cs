using Drevik.Data.Rows;
using System.Numerics;
using System.Text.Json.Serialization;
using Drevik.Data.Arenas.Geometry;
using Drevik.Data.Arenas.Navigation;

namespace Drevik.Data.Arenas;

/// <summary>One arena as its file describes it: geometry, the gameplay markers the server uses, and the
/// bots' waypoints. Read with <see cref="ArenaLoader"/>, which checks it before handing it out.</summary>
public sealed class Arena
{
    public const int CurrentFormat = 1;

    private ArenaGeometry? m_geometry;
    private WaypointGraph? m_navigation;

    /// <summary>Version of the file layout; the loader accepts <see cref="CurrentFormat"/>.</summary>
    public required int Format { get; init; }

    /// <summary>Working name for tools and logs; players see the instance's localized name.</summary>
    public required string Name { get; init; }

    public required MatchRuleRow.GameMode Modes { get; init; }

    /// <summary>The playable space: everything lies inside, and projectiles leaving it are destroyed.</summary>
    public required Aabb Bounds { get; init; }

    public required Vector3 LevelCenter { get; init; }
    public required ArenaLighting Lighting { get; init; }
    public required IReadOnlyDictionary<string, ArenaMaterial> Materials { get; init; }
    public required IReadOnlyList<Block> Blocks { get; init; }
    public required IReadOnlyList<SpawnPoint> SpawnPoints { get; init; }
    public IReadOnlyList<FlagSpawn> Flags { get; init; } = [];
    public IReadOnlyList<FlagCapturePoint> FlagCapturePoints { get; init; } = [];
    public IReadOnlyList<CollectableSpot> Collectables { get; init; } = [];
    public IReadOnlyList<JumpPad> JumpPads { get; init; } = [];
    public IReadOnlyList<KillZone> KillZones { get; init; } = [];
    public IReadOnlyList<Waypoint> Waypoints { get; init; } = [];
    public IReadOnlyList<WaypointLink> Links { get; init; } = [];

    /// <summary>The scene id of the instance table, taken from the file name.</summary>
    [JsonIgnore]
    public string SceneId { get; internal set; } = "";

    /// <summary>Built on first use; one arena may serve matches on several threads.</summary>
    [JsonIgnore]
    public ArenaGeometry Geometry => LazyInitializer.EnsureInitialized(ref m_geometry, () => new ArenaGeometry(Blocks));

    [JsonIgnore]
    public WaypointGraph Navigation =>
        LazyInitializer.EnsureInitialized(ref m_navigation, () => new WaypointGraph(Waypoints, Links));
}

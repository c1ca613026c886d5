/*
 * Gathers the gameplay objects of a level into one message; each list starts empty, so one without
 * entries in the data reads as empty, not null.
 */
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>The gameplay layout of a level.</summary>
[ProtoContract]
public sealed record DrevikMap
{
    [ProtoMember(1)]
    public List<SpawnPoint> SpawnPoints { get; set; } = [];

    [ProtoMember(2)]
    public List<Collectable> Collectables { get; set; } = [];

    [ProtoMember(3)]
    public List<Flag> Flags { get; set; } = [];

    [ProtoMember(4)]
    public List<FlagCapturePoint> FlagCapturePoints { get; set; } = [];

    [ProtoMember(5)]
    public List<KillZone> KillZones { get; set; } = [];
}

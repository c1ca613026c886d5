using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>One quest change: a new state, a progress step, or both.</summary>
[ProtoContract]
public sealed record QuestChange
{
    [ProtoMember(1)]
    public QuestStateChanged? State { get; set; }

    [ProtoMember(2)]
    public QuestProgressed? Progress { get; set; }
}

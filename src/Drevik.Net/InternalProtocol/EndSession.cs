using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>The server ends the session. Server to client.</summary>
[ProtoContract]
[Opcode(0xFE03)]
public sealed record EndSession
{
    /// <summary>Why the session ends.</summary>
    [ProtoMember(1)]
    public ReasonCode Reason { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Reason);

    /// <summary>Why a session ends.</summary>
    public enum ReasonCode
    {
        Kicked = 0,
        Closing = 1,
        Timeout = 2,
        Disconnected = 3,
        Quit = 4,
        ChangeServer = 5,
    }
}

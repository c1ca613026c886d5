using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>Result of a login. Server to client.</summary>
[ProtoContract]
[Opcode(0xFD03)]
public sealed record LoginResponse
{
    /// <summary>Result of the login.</summary>
    [ProtoMember(1)]
    public StatusCode Status { get; set; }

    /// <summary>The user's numeric ID, on success.</summary>
    [ProtoMember(2)]
    public int UserID { get; set; }

    /// <summary>Text for the player when the login is refused.</summary>
    [ProtoMember(3), DefaultValue("")]
    public string Message { get; set; } = "";

    /// <summary>IPv4 address of the server to use when Status is ChangeServer; least significant byte first octet.</summary>
    [ProtoMember(4)]
    public uint? IP { get; set; }

    /// <summary>Its port.</summary>
    [ProtoMember(5)]
    public ushort? Port { get; set; }

    /// <summary>Server timestamp; the client does not use it.</summary>
    [ProtoMember(6)]
    public long Timestamp { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Status);

    /// <summary>Result of a login.</summary>
    public enum StatusCode
    {
        Success = 0,
        AccessDenied = 1,
        NoSuchAccount = 2,
        AlreadyConnected = 3,
        RequestInProgress = 4,
        UpdateRequired = 5,
        LoginRestricted = 6,
        ServerFull = 7,
        ChangeServer = 8,
        ServerShuttingDown = 9,
    }
}

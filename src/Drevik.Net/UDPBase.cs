using Drevik.Net.InternalProtocol;

namespace Drevik.Net;

/// <summary>
/// The transport base shared by client and server: the message registry and codec, and the framing of
/// messages into channels and large packets.
/// </summary>
public abstract partial class UDPBase
{
    /// <summary>Largest framed message sent as one datagram; longer ones travel as <see cref="LargePacket"/> pieces.</summary>
    public const int MaxPayloadSize = 1000;

    public const int LargePacketPiece = 1000;

    public const int LargePacketMaxSize = 655360;

    private readonly Dictionary<Type, ParserEntry> m_typeToParser = [];
    private readonly Dictionary<ushort, ParserEntry> m_opcodeToParser = [];
    private readonly List<IParserFactory> m_addedFactories = [];
    private readonly ILogger? m_logger;

    protected UDPBase(ILogger? logger)
    {
        m_logger = logger;
        RegisterType<LargePacket>();
    }

    protected ILogger? Logger => m_logger;

    /// <summary>Bounds the lines about what a peer sent; without one, every such line is written.</summary>
    protected LogLimiter? PeerLines { get; init; }

    /// <summary>Called for every decoded message, on the thread that received it. Does nothing here.</summary>
    protected virtual void Dispatch(Type type, object message, uint connectionID, Channel.Type channelType)
    {
    }
}

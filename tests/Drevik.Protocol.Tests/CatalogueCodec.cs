using Drevik.Net;
using Drevik.Testing;

namespace Drevik.Protocol.Tests;

/// <summary>A transport base with the message catalogue registered, remembering what it dispatched.</summary>
internal sealed class CatalogueCodec : UDPBase
{
    private readonly UnreliableChannel m_channel = new(Channel.Type.Reliable, SystemClock.Instance);

    public CatalogueCodec(RecordingLogger? logger = null, bool register = true)
        : base(logger ??= new RecordingLogger())
    {
        Log = logger;
        if (register)
        {
            Entries = MessageCatalogue.Register(this);
        }
    }

    public RecordingLogger Log { get; }

    public IReadOnlyList<ParserEntry> Entries { get; } = [];

    public List<object> Dispatched { get; } = [];

    /// <summary>Receives one framed message as the receive thread would.</summary>
    public void Receive(byte[] framed) => Receive(1, m_channel, Channel.Type.Reliable, framed, 0, framed.Length);

    protected override void Dispatch(Type type, object message, uint connectionID, Channel.Type channelType) =>
        Dispatched.Add(message);
}

using System.Net;

namespace Drevik.Bench.Net.Transport;

/// <summary>
/// One transport under test: a server that echoes every message back on its channel and one client. The
/// first eight bytes of each message carry its id.
/// </summary>
internal interface IEchoStack : IDisposable
{
    string Name { get; }

    /// <summary>Client arrival time of each echo, by message id, in Stopwatch ticks.</summary>
    Action<long, long>? Echoed { get; set; }

    /// <summary>The server received a message of this many bytes.</summary>
    Action<int>? ServerReceived { get; set; }

    /// <summary>Starts the server and connects the client, through <paramref name="via"/> when given.</summary>
    void Start(Func<IPEndPoint, IPEndPoint>? via = null);

    /// <summary>Sends one reliable ordered message of <paramref name="payload"/> (id in its first eight bytes).</summary>
    void Send(byte[] payload);

    /// <summary>Payload bytes that make a message of <paramref name="messageSize"/> bytes on the wire, framing included.</summary>
    int PayloadFor(int messageSize) => messageSize;

    /// <summary>The client's main-loop step.</summary>
    void Pump();

    /// <summary>Datagrams sent by both ends so far.</summary>
    long Datagrams { get; }

    /// <summary>Reliable resends by both ends so far.</summary>
    long Resends { get; }
}

/*
 * Takes the place of the network link and appends what the host does to lists, in call order.
 * Nothing is cleared and closing a peer does not block later sends, so tests compare counts or
 * look at the latest message.
 */
using Drevik.Net;
using Drevik.Server.Sessions;

namespace Drevik.Server.Tests.Sessions;

/// <summary>Keeps what the session logic sent and closed, per peer.</summary>
internal sealed class RecordingLink : IPeerLink
{
    public List<(uint Peer, object Message, Channel.Type Channel)> Sent { get; } = [];

    public List<uint> Closed { get; } = [];

    public List<uint> Admitted { get; } = [];

    public void Send<T>(uint connectionID, T message, Channel.Type channel)
        where T : notnull => Sent.Add((connectionID, message, channel));

    public void Admit(uint connectionID) => Admitted.Add(connectionID);

    public void Close(uint connectionID) => Closed.Add(connectionID);

    public IEnumerable<object> To(uint peer) => Sent.Where(sent => sent.Peer == peer).Select(sent => sent.Message);

    /// <summary>
    /// Throws when the peer was sent no such message, so a missing answer fails the test here.
    /// </summary>
    public T Last<T>(uint peer) => To(peer).OfType<T>().Last();
}

/*
 * Forwards the session interface to the static NetClient and InstanceSystem, so code written
 * against IMatchSession reaches the live connection without naming either.
 */
using Drevik.Client.Session;
using Drevik.Net;
using Drevik.Net.Client;

namespace Drevik.Client.Match;

/// <summary>The game's session: the connection of <see cref="NetClient"/> and the instance it joined.</summary>
public sealed class NetSession : IMatchSession
{
    public static NetSession Instance { get; } = new();

    /// <summary>
    /// Private, so that Instance stays the only one; it holds no state of its own.
    /// </summary>
    private NetSession()
    {
    }

    public int ClientID => NetClient.ClientID;

    /// <summary>
    /// Read from NetClient on each access, so a kept copy does not follow later changes.
    /// </summary>
    public NanoTime FrameTime => NetClient.FrameTime;

    public NanoTime ServerTime => NetClient.ServerTime;

    public uint MicrosSinceBaseFrame => InstanceSystem.MicrosSinceBaseFrame;

    public NanoTime BaseFrameTick => InstanceSystem.BaseFrameTick;

    public NanoTime FromMicrosSinceBaseFrame(uint micros) => InstanceSystem.FromMicrosSinceBaseFrame(micros);

    public void Send<T>(T message, Channel.Type channel) where T : notnull => NetClient.Send(message, channel);

    public void Listen<T>(MessageDelegate<T> handler) => NetClient.Listen(handler);

    public void RemoveListeners(object owner) => NetClient.RemoveListeners(owner);
}

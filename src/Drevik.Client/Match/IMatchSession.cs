using Drevik.Net;
using Drevik.Net.Client;

namespace Drevik.Client.Match;

/// <summary>The network session and the joined instance, as the characters in the arena use them.</summary>
public interface IMatchSession
{
    /// <summary>The local user's player ID.</summary>
    int ClientID { get; }

    /// <summary>Server time sampled at the start of the rendered frame.</summary>
    NanoTime FrameTime { get; }

    /// <summary>The synced server clock now.</summary>
    NanoTime ServerTime { get; }

    /// <summary>The frame time in microseconds since the instance's base frame: the timestamp of movement updates.</summary>
    uint MicrosSinceBaseFrame { get; }

    /// <summary>Server time of the instance's frame 0.</summary>
    NanoTime BaseFrameTick { get; }

    /// <summary>The server time of a movement update's timestamp.</summary>
    NanoTime FromMicrosSinceBaseFrame(uint micros);

    void Send<T>(T message, Channel.Type channel) where T : notnull;

    /// <summary>Hands every received <typeparamref name="T"/> to <paramref name="handler"/>, in the frame it is taken.</summary>
    void Listen<T>(MessageDelegate<T> handler);

    /// <summary>Removes every listener whose owner is <paramref name="owner"/>.</summary>
    void RemoveListeners(object owner);
}

/*
 * Turns the outcome of one received datagram into at most one log line, as a warning or a plain
 * entry by case. The limiter is asked first, so the sender's address is formatted only for a line
 * that gets written.
 */
using System.Net;

namespace Drevik.Net;

/// <summary>The log lines of datagrams that were dropped, the same at both ends.</summary>
internal static class DroppedDatagrams
{
    public static void Log(LogLimiter limiter, UDPConnection.DatagramResult result, int size, SocketAddress from)
    {
        // Order matters: a delivered datagram returns before Allow is called, so normal traffic
        // never touches the limiter.
        if (result == UDPConnection.DatagramResult.Delivered || !limiter.Allow())
        {
            return;
        }

        // Relies on a logger being set whenever Allow returns true.
        ILogger logger = limiter.Logger!;
        switch (result)
        {
            case UDPConnection.DatagramResult.BadTag:
                logger.Log($"Decrypting {size} byte packet from {Describe(from)} failed");
                break;
            case UDPConnection.DatagramResult.TooShort:
                logger.LogWarning($"Dropped a {size} byte datagram from {Describe(from)}: too short");
                break;
            case UDPConnection.DatagramResult.NoChannel:
                logger.LogWarning($"Dropped a {size} byte datagram from {Describe(from)}: it names no channel");
                break;
            case UDPConnection.DatagramResult.Replayed:
                logger.Log($"Dropped a {size} byte datagram from {Describe(from)} seen before");
                break;
            case UDPConnection.DatagramResult.NoSession:
                logger.Log($"Dropped a {size} byte datagram from {Describe(from)}: no session yet");
                break;
        }
    }

    /// <summary>The sender as address:port, for log lines only.</summary>
    public static string Describe(SocketAddress address)
    {
        try
        {
            // The Any endpoint is only a factory; the address and port come from the argument.
            return new IPEndPoint(IPAddress.Any, 0).Create(address).ToString() ?? "?";
        }
        catch (ArgumentException)
        {
            // An address that Create rejects still yields a log line, not an exception.
            return "?";
        }
    }
}

/*
 * Reacts to server messages that redirect, move or end the session or set the debug time offset,
 * as listeners that the constructor registers and Update calls on the main thread.
 */
using System.Net;
using Drevik.Net.InternalProtocol;

namespace Drevik.Net.Client;

public sealed partial class UDPClient
{
    private void OnChangeServerMsg(ChangeServer message) =>
        ChangeServerTo(new IPEndPoint(IPv4Wire.ToAddress(message.Address), message.Port));

    /// <summary>The server moved; the session, with its key, goes on at the new address.</summary>
    private void OnUpdateAddress(UpdateAddress message)
    {
        // Address 0 leaves the endpoint where it is.
        if (message.Address == 0 || m_endpoint is not { } endpoint)
        {
            return;
        }

        var address = new IPEndPoint(IPv4Wire.ToAddress(message.Address), message.Port);
        if (m_overWebSocket)
        {
            m_logger.LogWarning($"Ignored update address to {address}: the session runs through a WebSocket bridge");
            return;
        }

        m_logger.Log($"Update address to {address}");
        endpoint.MoveTo(address);
    }

    private void OnEndSession(EndSession message)
    {
        m_logger.Log($"Session ended: {message.Reason}");
        // This also clears the receive queue, so messages waiting behind this one are not
        // dispatched.
        SetDisconnected(message.Reason);
    }

    /// <summary>
    /// Offset times 100 gives NanoTime ticks, which are nanoseconds: 10,000 becomes 1,000,000, or 1
    /// ms.
    /// </summary>
    private void OnDebugTimeOffset(DebugTimeOffset message) =>
        DebugTimeOffset = NanoTime.FromTicks(message.Offset * 100);
}

/*
 * Stands in for a socket whose calls hang on purpose. One completion source holds the whole state:
 * sends and receives wait on it, Abort or Dispose sets it, and the waiting calls then throw as for
 * a connection that broke off.
 */
using System.Net.WebSockets;

namespace Drevik.Net.Tests.Connection;

/// <summary>
/// A WebSocket whose peer stopped reading: the first send never completes, as once a TCP window is full,
/// until the socket is aborted. Receives wait until then too.
/// </summary>
internal sealed class StalledWebSocket : WebSocket
{
    /// <summary>
    /// Waiters resume asynchronously, so a thread calling Abort does not run their failure handling
    /// inside that call.
    /// </summary>
    private readonly TaskCompletionSource m_aborted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int m_sends;

    public int Sends => Volatile.Read(ref m_sends);

    public override WebSocketCloseStatus? CloseStatus => null;

    public override string? CloseStatusDescription => null;

    public override WebSocketState State => m_aborted.Task.IsCompleted ? WebSocketState.Aborted : WebSocketState.Open;

    public override string? SubProtocol => null;

    /// <summary>
    /// The Try form makes a second Abort, or a Dispose after an Abort, do nothing instead of
    /// throwing.
    /// </summary>
    public override void Abort() => m_aborted.TrySetResult();

    public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    public override void Dispose() => Abort();

    public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
    {
        await m_aborted.Task.WaitAsync(cancellationToken);
        throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely);
    }

    public override async Task SendAsync(
        ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
    {
        // Counted before the wait, so a test sees Sends reach 1 while that send is still pending.
        Interlocked.Increment(ref m_sends);
        await m_aborted.Task.WaitAsync(cancellationToken);
        throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely);
    }
}

using System.Net;

namespace Drevik.Net.Sockets;

/// <summary>One datagram waiting to be sent: <c>Buffer[Offset .. Offset + Length)</c> to <see cref="Address"/>.</summary>
public readonly record struct OutgoingDatagram(byte[] Buffer, int Offset, int Length, SocketAddress Address);

using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.Sockets;

namespace Drevik.Net;

/// <summary>
/// Where and how a channel's datagrams go: the socket, the peer's address, the cipher and session key that
/// seal them, and the connection id of a client header (null for the server's shorter header).
/// </summary>
public readonly record struct SendRoute(
    ISocket Socket, SocketAddress Address, SymmetricCrypto Crypto, byte[] Key, uint? ConnectionID);

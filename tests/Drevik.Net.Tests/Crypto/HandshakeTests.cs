/*
 * Runs ClientHandshake and ServerHandshake against each other by passing byte arrays between them.
 * Start gives the request, TryRespond turns it into a response and the server's session key, and
 * TryAccept checks the response and gives the connection id and the client's session key. The
 * client knows the server's long-term public key beforehand and checks the response's signature
 * with it. It stays pending from Start until a valid response is accepted, and the manual clock
 * decides when it has timed out.
 */
using Drevik.Net.Crypto;
using Drevik.Testing;

namespace Drevik.Net.Tests.Crypto;

public class HandshakeTests
{
    private readonly ECDHE_ECDSA m_serverKey = new();
    private readonly ManualClock m_clock = new();
    private readonly ClientHandshake m_client;
    private readonly ServerHandshake m_server;

    public HandshakeTests()
    {
        // The pair must exist before the next two lines: the client takes its public half, and
        // ServerHandshake refuses a key without a private half.
        m_serverKey.GenerateKeys();
        m_client = new ClientHandshake(m_serverKey.GetPublicKey(), m_clock);
        m_server = new ServerHandshake(m_serverKey);
    }

    [Fact]
    public void FullHandshake_AgreesOneSessionKeyAndTheConnectionId()
    {
        byte[] request = m_client.Start();
        // Four zero bytes where later datagrams carry a connection id, then the 65-byte ephemeral
        // public key.
        Assert.Equal(69, request.Length);
        Assert.Equal(new byte[4], request[..4]);
        Assert.Equal(0x04, request[4]);

        Assert.True(m_server.TryRespond(request, 0x00012345, out byte[] response, out byte[] serverKey));
        // Four bytes of connection id, 65 of the server's ephemeral key and 64 of signature.
        Assert.Equal(133, response.Length);
        Assert.True(m_client.TryAccept(response, out uint connectionID, out byte[] clientKey));

        Assert.Equal(0x00012345u, connectionID);
        Assert.Equal(32, clientKey.Length);
        Assert.Equal(serverKey, clientKey);
        Assert.False(m_client.IsPending);
    }

    [Fact]
    public void EveryConnect_UsesFreshKeys()
    {
        m_server.TryRespond(m_client.Start(), 1, out byte[] first, out _);
        m_client.TryAccept(first, out _, out byte[] firstKey);
        // A second Start on the same client replaces its ephemeral key, so the first response has
        // to be accepted before this line.
        byte[] secondRequest = m_client.Start();
        m_server.TryRespond(secondRequest, 1, out byte[] second, out _);
        m_client.TryAccept(second, out _, out byte[] secondKey);

        Assert.NotEqual(firstKey, secondKey);
        // Compares only the server's ephemeral keys at bytes 4 to 68. Whole responses would differ
        // anyway, as each signature is random.
        Assert.NotEqual(first.AsSpan(4, 65).ToArray(), second.AsSpan(4, 65).ToArray());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Response_OfWrongLength_IsIgnoredEvenWhenValidlySigned(int lengthChange)
    {
        m_server.TryRespond(m_client.Start(), 7, out byte[] response, out _);
        byte[] wrong = new byte[response.Length + lengthChange];
        // With -1 the last signature byte is lost; with 1 the complete valid response is followed
        // by a zero byte, so only a check of the exact length refuses it.
        response.AsSpan(0, Math.Min(response.Length, wrong.Length)).CopyTo(wrong);

        Assert.False(m_client.TryAccept(wrong, out _, out _));
        // A refused datagram leaves the handshake open, so a stray one cannot keep the real
        // response from being accepted.
        Assert.True(m_client.IsPending);
        Assert.True(m_client.TryAccept(response, out _, out _));
    }

    [Fact]
    public void Response_SignedByAnotherKey_IsIgnoredAndTheClientTimesOut()
    {
        var impostorKey = new ECDHE_ECDSA();
        impostorKey.GenerateKeys();
        var impostor = new ServerHandshake(impostorKey);
        // This response is well formed and answers the client's own request; only the signing key
        // is wrong.
        impostor.TryRespond(m_client.Start(), 7, out byte[] forged, out _);

        Assert.False(m_client.TryAccept(forged, out _, out _));
        // The limit is three seconds from Start: 2.999 is still pending, 3.001 has timed out. The
        // refused response neither ended nor extended the wait.
        m_clock.AdvanceSeconds(2.999);
        Assert.True(m_client.IsPending);
        Assert.False(m_client.HasTimedOut);
        m_clock.AdvanceSeconds(0.002);
        Assert.True(m_client.HasTimedOut);
    }

    [Fact]
    public void Response_WithATamperedByte_IsIgnored()
    {
        m_server.TryRespond(m_client.Start(), 7, out byte[] response, out _);

        // Steps through bytes 4, 12 and so on to 132, which samples both the server's ephemeral
        // key and the signature behind it.
        for (int i = 4; i < response.Length; i += 8)
        {
            byte[] tampered = (byte[])response.Clone();
            tampered[i] ^= 0x01;
            Assert.False(m_client.TryAccept(tampered, out _, out _), $"byte {i}");
        }

        Assert.True(m_client.TryAccept(response, out _, out _));
    }

    [Fact]
    public void Response_AfterTheHandshakeIsDone_IsIgnored()
    {
        m_server.TryRespond(m_client.Start(), 7, out byte[] response, out _);
        m_client.TryAccept(response, out _, out _);

        // The first acceptance ended the handshake, so a duplicate of the same response cannot set
        // up a second session.
        Assert.False(m_client.TryAccept(response, out _, out _));
        Assert.False(m_client.HasTimedOut);
    }

    /// <summary>
    /// The first two rows miss the length of 69 by one. The other two have it, so they get as far
    /// as the point: one is not on the curve, the other puts a compressed prefix before 64 bytes
    /// where 32 belong.
    /// </summary>
    public static TheoryData<string, byte[]> BadRequests => new()
    {
        { "68 bytes", new byte[68] },
        { "70 bytes", new byte[70] },
        { "not a point", [0, 0, 0, 0, 0x04, .. new byte[64]] },
        { "compressed point padded", [0, 0, 0, 0, 0x02, .. new byte[64]] },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Server_MalformedRequest_GivesNoResponse(string what, byte[] request)
    {
        Assert.False(m_server.TryRespond(request, 7, out _, out _), what);
    }

    [Fact]
    public void Server_RequestWithAConnectionId_IsNoHandshake()
    {
        byte[] request = m_client.Start();
        // A request is recognised by four zero bytes in front. Any other value there is a
        // connection id, so the datagram is refused although its key is still valid.
        request[3] = 1;

        Assert.False(ServerHandshake.IsRequest(request));
        Assert.False(m_server.TryRespond(request, 7, out _, out _));
    }

    [Fact]
    public void Server_WithoutPrivateKey_IsRefused()
    {
        var publicOnly = new ECDHE_ECDSA();
        publicOnly.SetKeys(m_serverKey.GetPublicKey(), null);

        // The missing private half shows at construction, not at the first request.
        Assert.Throws<ArgumentException>(() => new ServerHandshake(publicOnly));
    }
}

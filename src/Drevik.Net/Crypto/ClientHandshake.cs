namespace Drevik.Net.Crypto;

/// <summary>
/// The client's side of the key agreement: a fresh ephemeral pair per connect, one request (sent again a few
/// times while no answer comes), and the acceptance of the one response that is exactly 133 bytes and signed by
/// the server's long-term key.
/// </summary>
/// <remarks>Anything else offered is ignored without a word; only the time-out reports failure.</remarks>
public sealed class ClientHandshake(byte[] serverPublicKey, IClock clock)
{
    public const int RequestSize = 4 + ECDHE_ECDSA.PublicKeySize;
    public const int ResponseSize = 4 + ECDHE_ECDSA.PublicKeySize + ECDHE_ECDSA.SignatureSize;

    /// <summary>Longest wait for a valid response, in seconds.</summary>
    public const double ConnectingTimeout = 3.0;

    // Seconds after the start at which an unanswered request goes again, the same bytes, so the server answers
    // it as a repeat: a lost request, or one a busy server let go, is not the end of the connect.
    private static readonly double[] s_resendAfter = [0.5, 1.0, 2.0];

    private readonly ECDHE_ECDSA m_handshakeCrypto = new();
    private readonly byte[] m_serverPublicKey = serverPublicKey;
    private readonly IClock m_clock = clock;
    private NanoTime m_startTime;
    private byte[]? m_request;
    private int m_resends;

    /// <summary>A request went out and no valid response came yet.</summary>
    public bool IsPending { get; private set; }

    /// <summary>Generates a fresh ephemeral pair and returns the request to send: 4 zero bytes, then the public key.</summary>
    public byte[] Start()
    {
        m_handshakeCrypto.GenerateAgreementKeys();
        m_startTime = m_clock.Now;
        IsPending = true;
        m_resends = 0;
        m_request = new byte[RequestSize];
        m_handshakeCrypto.GetPublicKey().CopyTo(m_request, 4);
        return m_request;
    }

    /// <summary>The request to send again when a resend is due and no response came yet, else null.</summary>
    public byte[]? DueResend()
    {
        if (!IsPending || m_resends >= s_resendAfter.Length
            || (m_clock.Now - m_startTime).AsSeconds < s_resendAfter[m_resends])
        {
            return null;
        }

        m_resends++;
        return m_request;
    }

    /// <summary>True once more than <see cref="ConnectingTimeout"/> passed while still pending.</summary>
    public bool HasTimedOut => IsPending && (m_clock.Now - m_startTime).AsSeconds > ConnectingTimeout;

    /// <summary>Offers a received datagram as the response.</summary>
    /// <returns>True when it was the valid response; then the ephemeral keys are forgotten.</returns>
    public bool TryAccept(ReadOnlySpan<byte> datagram, out uint connectionID, out byte[] sessionKey)
    {
        connectionID = 0;
        sessionKey = [];
        if (!IsPending || datagram.Length != ResponseSize)
        {
            return false;
        }

        ReadOnlySpan<byte> serverEphemeral = datagram.Slice(4, ECDHE_ECDSA.PublicKeySize);
        ReadOnlySpan<byte> signature = datagram[(4 + ECDHE_ECDSA.PublicKeySize)..];
        if (!m_handshakeCrypto.VerifyECDSASignature(serverEphemeral, signature, m_serverPublicKey))
        {
            return false;
        }

        try
        {
            sessionKey = m_handshakeCrypto.Agreement(serverEphemeral.ToArray());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Signed by the server yet not a usable point: nothing a real server sends.
            return false;
        }

        connectionID = ClientHeader.ConnectionID(datagram);
        m_handshakeCrypto.ResetKeys();
        IsPending = false;
        return true;
    }
}

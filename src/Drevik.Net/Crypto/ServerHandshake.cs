namespace Drevik.Net.Crypto;

/// <summary>
/// The server's side of the key agreement: answers a client's ephemeral public key with its own, signed by
/// the long-term key, and derives the same session key.
/// </summary>
public sealed class ServerHandshake(ECDHE_ECDSA longTermKey)
{
    // A copy of its own, so handshakes on several threads do not queue for one signer.
    private readonly ECDHE_ECDSA m_longTermKey = longTermKey.HasPrivateKey
        ? longTermKey.Copy()
        : throw new ArgumentException("The server's long-term key needs its private half", nameof(longTermKey));

    private readonly ECDHE_ECDSA m_ephemeral = new();

    /// <summary>True when <paramref name="datagram"/> has the shape of a handshake request.</summary>
    public static bool IsRequest(ReadOnlySpan<byte> datagram) =>
        datagram.Length == ClientHandshake.RequestSize && ClientHeader.ConnectionID(datagram) == 0;

    /// <summary>Builds the 133-byte response for <paramref name="connectionID"/> and the session key.</summary>
    /// <returns>False when the request is malformed or its key is not a point on the curve.</returns>
    public bool TryRespond(ReadOnlySpan<byte> request, uint connectionID, out byte[] response, out byte[] sessionKey)
    {
        response = [];
        sessionKey = [];
        if (!IsRequest(request))
        {
            return false;
        }

        (byte[] publicKey, byte[] privateKey) = m_ephemeral.CreateAgreementKeys();
        try
        {
            sessionKey = m_ephemeral.Agreement(privateKey, request[4..].ToArray());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
        finally
        {
            System.Security.Cryptography.CryptographicOperations.ZeroMemory(privateKey);
        }

        response = new byte[ClientHandshake.ResponseSize];
        ClientHeader.SetConnectionID(response, connectionID);
        publicKey.CopyTo(response, 4);
        m_longTermKey.GenerateECDSASignature(publicKey).CopyTo(response, 4 + ECDHE_ECDSA.PublicKeySize);
        return true;
    }
}

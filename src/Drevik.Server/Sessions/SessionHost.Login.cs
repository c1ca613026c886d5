using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Server.Accounts;

namespace Drevik.Server.Sessions;

public sealed partial class SessionHost
{
    /// <summary>Longest account identifier looked up; ours are 16 bytes.</summary>
    private const int MaxAccountIDSize = 64;

    private readonly ECDHE_ECDSA m_verifier = new();

    private void CreateAccount(PeerSession peer, CreateAccount message)
    {
        if (peer.LoggedIn || peer.CreatedAccount)
        {
            m_logger.LogWarning($"Dropped CreateAccount from connection {peer.ConnectionID}: one account per connection");
            return;
        }

        if (ShuttingDown)
        {
            Answer(peer, LoginResponse.StatusCode.ServerShuttingDown, "The server is shutting down");
            return;
        }

        if (!IsPublicKey(message.PublicKey))
        {
            m_logger.LogWarning($"Refused CreateAccount from connection {peer.ConnectionID}: not a public key");
            Answer(peer, LoginResponse.StatusCode.AccessDenied, "Not a valid account key");
            return;
        }

        Account account = m_accounts.Create(message.PublicKey);
        peer.CreatedAccount = true;
        m_logger.Log($"Created account for user {account.UserID} on connection {peer.ConnectionID}");
        m_link.Send(peer.ConnectionID, new AccountCreated { ID = account.AccountID }, Channel.Type.Reliable);
    }

    private void Login(PeerSession peer, LoginAccount message)
    {
        (LoginResponse.StatusCode status, Account? account) = Check(peer, message);
        if (status == LoginResponse.StatusCode.Success)
        {
            int userID = account!.UserID;
            if (m_peers.Values.FirstOrDefault(other => other.LoggedIn && other.UserID == userID) is { } previous)
            {
                // The same player on a new connection: the old one is stale, the new one takes over.
                m_logger.Log($"User {userID} logged in again on connection {peer.ConnectionID}");
                End(previous, EndSession.ReasonCode.Kicked);
            }

            if (LoggedInCount >= m_settings.MaxClients)
            {
                status = LoginResponse.StatusCode.ServerFull;
            }
        }

        m_logger.Log($"Login {status} for connection {peer.ConnectionID}, uid {account?.UserID ?? 0}");
        if (status != LoginResponse.StatusCode.Success)
        {
            Answer(peer, status, FailureText(status));
            return;
        }

        peer.LoggedIn = true;
        peer.UserID = account!.UserID;
        m_link.Send(
            peer.ConnectionID,
            new LoginResponse { Status = status, UserID = peer.UserID, Timestamp = m_clock.Now.Ticks },
            Channel.Type.Reliable);
        if (m_debugTimeOffset != default)
        {
            SendDebugTimeOffset(peer);
        }
    }

    private (LoginResponse.StatusCode, Account?) Check(PeerSession peer, LoginAccount message)
    {
        if (peer.LoggedIn)
        {
            return (LoginResponse.StatusCode.AlreadyConnected, null);
        }

        if (ShuttingDown)
        {
            return (LoginResponse.StatusCode.ServerShuttingDown, null);
        }

        if (message.BuildKey != m_settings.BuildKey)
        {
            return (LoginResponse.StatusCode.UpdateRequired, null);
        }

        Account? account = message.ID.Length is > 0 and <= MaxAccountIDSize ? m_accounts.Find(message.ID) : null;
        if (account is null)
        {
            return (LoginResponse.StatusCode.NoSuchAccount, null);
        }

        bool signed = m_verifier.VerifyECDSASignature(message.ID, message.Signature, account.PublicKey);
        return (signed ? LoginResponse.StatusCode.Success : LoginResponse.StatusCode.AccessDenied, account);
    }

    private void Answer(PeerSession peer, LoginResponse.StatusCode status, string text) =>
        m_link.Send(
            peer.ConnectionID,
            new LoginResponse { Status = status, Message = text, Timestamp = m_clock.Now.Ticks },
            Channel.Type.Reliable);

    private static string FailureText(LoginResponse.StatusCode status) => status switch
    {
        LoginResponse.StatusCode.UpdateRequired => "A newer version of the game is required",
        LoginResponse.StatusCode.ServerFull => "The server is full",
        LoginResponse.StatusCode.ServerShuttingDown => "The server is shutting down",
        _ => "",
    };

    private static bool IsPublicKey(byte[] publicKey)
    {
        if (publicKey.Length > ECDHE_ECDSA.PublicKeySize)
        {
            return false;
        }

        try
        {
            new ECDHE_ECDSA().SetKeys(publicKey, null);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}

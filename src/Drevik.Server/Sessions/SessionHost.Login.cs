using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Server.Accounts;

namespace Drevik.Server.Sessions;

public sealed partial class SessionHost
{
    /// <summary>Longest account identifier looked up; ours are 16 bytes.</summary>
    private const int MaxAccountIDSize = 64;

    private void CreateAccount(PeerSession peer, CreateAccount message)
    {
        if (peer.LoggedIn || peer.CreatedAccount)
        {
            WarnAboutPeer($"Dropped CreateAccount from connection {peer.ConnectionID}: one account per connection");
            return;
        }

        if (ShuttingDown)
        {
            Answer(peer, LoginResponse.StatusCode.ServerShuttingDown, "The server is shutting down");
            return;
        }

        // Checked in full here, once: logins then trust the stored key to be a point of the right order.
        if (!IsPublicKey(message.PublicKey))
        {
            WarnAboutPeer($"Refused CreateAccount from connection {peer.ConnectionID}: not a public key");
            Answer(peer, LoginResponse.StatusCode.AccessDenied, "Not a valid account key");
            return;
        }

        Account account = m_accounts.Create(message.PublicKey);
        peer.CreatedAccount = true;
        m_logger.Log($"Created account for user {account.UserID} on connection {peer.ConnectionID}");
        m_link.Send(peer.ConnectionID, new AccountCreated { ID = account.AccountID }, Channel.Type.Reliable);
    }

    /// <summary>
    /// The checks that need no cryptography come first; the signature is then checked away from the loop, and
    /// the login is finished when the result is back. A second login meanwhile is answered RequestInProgress.
    /// </summary>
    private void Login(PeerSession peer, LoginAccount message)
    {
        (LoginResponse.StatusCode status, Account? account) = Check(peer, message);
        if (account is null)
        {
            Refuse(peer, status);
            return;
        }

        peer.LoginInProgress = true;
        m_signatureCheck(
            () => new ECDHE_ECDSA().VerifyECDSASignatureWithStoredKey(message.ID, message.Signature, account.PublicKey),
            signed => FinishLogin(peer, account, signed));
    }

    private void FinishLogin(PeerSession peer, Account account, bool signed)
    {
        peer.LoginInProgress = false;
        if (!m_peers.TryGetValue(peer.ConnectionID, out PeerSession? current) || current != peer)
        {
            return;
        }

        // A peer still here passed every other check; shutting down since would have ended its session.
        if (!signed)
        {
            Refuse(peer, LoginResponse.StatusCode.AccessDenied, account);
            return;
        }

        int userID = account.UserID;
        if (m_peers.Values.FirstOrDefault(other => other.LoggedIn && other.UserID == userID) is { } previous)
        {
            // The same player on a new connection: the old one is stale, the new one takes over.
            m_logger.Log($"User {userID} logged in again on connection {peer.ConnectionID}");
            End(previous, EndSession.ReasonCode.Kicked);
        }

        if (LoggedInCount >= m_settings.MaxClients)
        {
            Refuse(peer, LoginResponse.StatusCode.ServerFull, account);
            return;
        }

        m_logger.Log($"Login {LoginResponse.StatusCode.Success} for connection {peer.ConnectionID}, uid {userID}");
        peer.LoggedIn = true;
        peer.UserID = userID;
        m_link.Send(
            peer.ConnectionID,
            new LoginResponse { Status = LoginResponse.StatusCode.Success, UserID = userID, Timestamp = m_clock.Now.Ticks },
            Channel.Type.Reliable);
        if (m_debugTimeOffset != default)
        {
            SendDebugTimeOffset(peer);
        }
    }

    /// <summary>Checks in order; an account comes back only when everything but the signature passed.</summary>
    private (LoginResponse.StatusCode, Account?) Check(PeerSession peer, LoginAccount message)
    {
        if (peer.LoggedIn)
        {
            return (LoginResponse.StatusCode.AlreadyConnected, null);
        }

        if (peer.LoginInProgress)
        {
            return (LoginResponse.StatusCode.RequestInProgress, null);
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
        return (account is null ? LoginResponse.StatusCode.NoSuchAccount : LoginResponse.StatusCode.Success, account);
    }

    private void Refuse(PeerSession peer, LoginResponse.StatusCode status, Account? account = null)
    {
        m_logger.Log($"Login {status} for connection {peer.ConnectionID}, uid {account?.UserID ?? 0}");
        Answer(peer, status, FailureText(status));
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

using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Server.Accounts;

namespace Drevik.Server.Sessions;

public sealed partial class SessionHost
{
    /// <summary>Longest account identifier looked up; ours are 16 bytes.</summary>
    private const int MaxAccountIDSize = 64;

    /// <summary>
    /// New accounts' key checks running at once, at most: half the cores, so the signature checks of logins
    /// always find a thread.
    /// </summary>
    internal static int MaxKeyChecksInFlight { get; } = Math.Max(1, Environment.ProcessorCount / 2);

    private int m_keyChecksInFlight;

    /// <summary>
    /// One attempt per connection, counted against its address whatever its outcome. The key's full check
    /// runs away from the loop, a few at a time; a refused attempt ends the connection.
    /// </summary>
    private void CreateAccount(PeerSession peer, CreateAccount message)
    {
        if (peer.LoggedIn || peer.AccountAttempted)
        {
            WarnAboutPeer($"Dropped CreateAccount from connection {peer.ConnectionID}: one attempt per connection");
            return;
        }

        peer.AccountAttempted = true;
        if (ShuttingDown)
        {
            Answer(peer, LoginResponse.StatusCode.ServerShuttingDown, "The server is shutting down");
            return;
        }

        if (!m_accountQuota.TryTake(peer.Address))
        {
            RefuseAccount(peer, LoginResponse.StatusCode.LoginRestricted, "too many from its address",
                "Too many new accounts from this address; try again later");
            return;
        }

        byte[] publicKey = message.PublicKey;
        if (publicKey.Length > ECDHE_ECDSA.PublicKeySize)
        {
            RefuseAccount(peer, LoginResponse.StatusCode.AccessDenied, "not a public key", "Not a valid account key");
            return;
        }

        if (m_keyChecksInFlight >= MaxKeyChecksInFlight)
        {
            RefuseAccount(peer, LoginResponse.StatusCode.ServerFull, "too many key checks at once",
                "The server is busy; try again later");
            return;
        }

        // Checked in full here, once: logins then trust the stored key to be a point of the right order.
        m_keyChecksInFlight++;
        m_signatureCheck(() => IsPublicKey(publicKey), valid => FinishCreateAccount(peer, publicKey, valid));
    }

    private void FinishCreateAccount(PeerSession peer, byte[] publicKey, bool valid)
    {
        m_keyChecksInFlight--;
        if (!IsCurrent(peer))
        {
            return;
        }

        if (!valid)
        {
            RefuseAccount(peer, LoginResponse.StatusCode.AccessDenied, "not a public key", "Not a valid account key");
            return;
        }

        Account account = m_accounts.Create(publicKey);
        m_logger.Log($"Created account for user {account.UserID} on connection {peer.ConnectionID}");
        m_link.Send(peer.ConnectionID, new AccountCreated { ID = account.AccountID }, Channel.Type.Reliable);
    }

    private void RefuseAccount(PeerSession peer, LoginResponse.StatusCode status, string why, string text)
    {
        WarnAboutPeer($"Refused CreateAccount from connection {peer.ConnectionID}: {why}");
        Answer(peer, status, text);
        Leave(peer, EndSession.ReasonCode.Kicked);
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
        if (!IsCurrent(peer))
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
        if (FindPlayer(userID) is { } previous)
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
        m_link.Admit(peer.ConnectionID);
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
        TellAboutPeer($"Login {status} for connection {peer.ConnectionID}, uid {account?.UserID ?? 0}");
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

    /// <summary>False when the peer has left since, even if another came under its connection id.</summary>
    internal bool IsCurrent(PeerSession peer) =>
        m_peers.TryGetValue(peer.ConnectionID, out PeerSession? current) && current == peer;

    private static bool IsPublicKey(byte[] publicKey)
    {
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

using System.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;

namespace Drevik.Net.Client;

public sealed partial class UDPClient
{
    private string m_buildKey = "";
    private string m_credentialsFile = DefaultCredentialsFile;
    private List<LoginAccount.Parameter>? m_parameters;

    // The key pair of an account asked for and not yet confirmed by AccountCreated.
    private AccountCredentials? m_pendingCredentials;

    /// <summary>
    /// Whether a login that finds no account may make one. Off for a server another one sent us to: a server that
    /// does not know our account is no reason for a new one, and two servers sending us back and forth would
    /// make one at every turn.
    /// </summary>
    public bool MayCreateAccount { get; set; } = true;

    /// <summary>
    /// Logs in with the stored account, or asks for a new one when there is no credentials file. A file that
    /// exists but cannot be used is a failed login: making a new account would overwrite the only key.
    /// </summary>
    private void Login()
    {
        AccountCredentials? credentials;
        var keys = new ECDHE_ECDSA();
        try
        {
            credentials = CredentialsFile.Read(m_credentialsFile);
            if (credentials is not null)
            {
                keys.SetKeys(credentials.PublicKey, credentials.PrivateKey);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            m_logger.LogError($"Credentials file {m_credentialsFile} cannot be used: {e.Message}");
            FailLogin("The stored account cannot be read");
            return;
        }

        if (credentials is null)
        {
            CreateAccountIfAllowed();
            return;
        }

        var login = new LoginAccount
        {
            ID = credentials.ID,
            Signature = keys.GenerateECDSASignature(credentials.ID),
            BuildKey = m_buildKey,
            Parameters = m_parameters is null ? [] : [.. m_parameters],
        };
        Send(login, Channel.Type.Reliable);
    }

    private void CreateAccountIfAllowed()
    {
        if (MayCreateAccount)
        {
            CreateAccount();
            return;
        }

        m_logger.LogWarning("The server knows no account of ours, and it is not one to make an account on");
        OnLoginFailed?.Invoke(new LoginResponse { Status = LoginResponse.StatusCode.NoSuchAccount, Message = "No account on the server sent to" });
    }

    private void CreateAccount()
    {
        m_logger.Log("Creating new account");
        (byte[] publicKey, byte[] privateKey) = new ECDHE_ECDSA().CreateKeys();
        // ID stays empty until AccountCreated brings it; the new keys are held only in memory
        // before then.
        m_pendingCredentials = new AccountCredentials { PublicKey = publicKey, PrivateKey = privateKey };
        Send(new CreateAccount { PublicKey = publicKey }, Channel.Type.Reliable);
    }

    private void OnAccountCreated(AccountCreated message)
    {
        if (m_pendingCredentials is not { } credentials)
        {
            m_logger.LogWarning("Ignored an AccountCreated that answers no request");
            return;
        }

        // Cleared before the write, so a second AccountCreated is ignored whether or not the write
        // succeeds.
        m_pendingCredentials = null;
        try
        {
            CredentialsFile.Write(m_credentialsFile, credentials with { ID = message.ID });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_logger.LogException($"Writing credentials file {m_credentialsFile} failed", e);
            FailLogin("The new account cannot be stored");
            return;
        }

        Login();
    }

    private void OnLoginResponse(LoginResponse message)
    {
        m_logger.Log($"Login: {message.Status}, uid {message.UserID}");
        switch (message.Status)
        {
            case LoginResponse.StatusCode.Success:
                UserID = message.UserID;
                m_stateMachine.Connected();
                StartTimeSync();
                break;
            case LoginResponse.StatusCode.NoSuchAccount:
                CreateAccountIfAllowed();
                break;
            case LoginResponse.StatusCode.ChangeServer when message is { IP: { } ip, Port: { } port }:
                ChangeServerTo(new IPEndPoint(IPv4Wire.ToAddress(ip), port));
                break;
            default:
                OnLoginFailed?.Invoke(message);
                break;
        }
    }

    /// <summary>
    /// Local failures reach listeners through the same event as a server refusal, with AccessDenied
    /// as the status.
    /// </summary>
    private void FailLogin(string text) =>
        OnLoginFailed?.Invoke(new LoginResponse { Status = LoginResponse.StatusCode.AccessDenied, Message = text });

    private void ChangeServerTo(IPEndPoint target)
    {
        m_logger.Log($"Change server to {target}");
        OnChangeServer?.Invoke(target);
    }
}

using Drevik.Net.InternalProtocol;

namespace Drevik.Probe;

/// <summary>What one probe run does.</summary>
/// <param name="Target">"host:port" for UDP, a ws:// or wss:// URI of a WebSocket bridge, or an http(s):// login.</param>
/// <param name="ServerKey">The server's long-term public key, Base64.</param>
/// <param name="BuildKey">Sent with the login.</param>
/// <param name="CredentialsFile">The account file, made on first use.</param>
/// <param name="ExpectedStatus">The login result that counts as success; null to expect being placed into an instance.</param>
/// <param name="Timeout">Longest wait for the outcome.</param>
public sealed record ProbeOptions(
    string Target,
    string ServerKey,
    string BuildKey,
    string CredentialsFile,
    LoginResponse.StatusCode? ExpectedStatus,
    TimeSpan Timeout);

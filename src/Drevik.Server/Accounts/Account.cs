namespace Drevik.Server.Accounts;

/// <summary>A stored account.</summary>
/// <param name="UserID">Stable numeric id, answered on a successful login.</param>
/// <param name="AccountID">The random identifier the client keeps and logs in with.</param>
/// <param name="PublicKey">The account's public key; logins are signed with its private half.</param>
public sealed record Account(int UserID, byte[] AccountID, byte[] PublicKey);

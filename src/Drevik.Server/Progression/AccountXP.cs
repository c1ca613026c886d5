namespace Drevik.Server.Progression;

/// <summary>The account's experience is the stack of one well-known item.</summary>
public static class AccountXP
{
    public const int ItemID = 2;
}

using Drevik.Data;

namespace Drevik.Server.Progression;

/// <summary>The name others see of an account.</summary>
public static class AccountNames
{
    /// <summary>The chosen name, or until there is one a name made from the user's tag.</summary>
    public static string Shown(int userID, string name) => name.Length > 0 ? name : "Player" + UserTag.Encode(userID)[..4];
}

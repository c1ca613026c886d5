using Drevik.Data;
using Drevik.Data.Texts;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>The feed of combat messages: joins, leaves, kills and flag events, for the match interface to show.</summary>
public static class CombatMessages
{
    public static event Action<CombatLine>? OnLine;

    public static void Show(params CombatLine.Piece[] pieces) => OnLine?.Invoke(new CombatLine(pieces));

    /// <summary>A piece in the colour of the team's side as the observed player sees it.</summary>
    public static CombatLine.Piece Team(string text, int team) => new(text, TeamColors.Body(team));

    public static CombatLine.Piece Plain(string text) => new(text, CombatLine.Plain);

    public static CombatLine.Piece Colored(string text, Color color) => new(text, color);

    /// <summary>A weapon's name in the player's language; empty for none or one the tables do not know.</summary>
    public static string WeaponName(int? weaponID) =>
        weaponID is { } id && Array.Find(GameData.Weapons, w => w.ID == id) is { Name: { } name } ? Localization.Get(name) : "";
}

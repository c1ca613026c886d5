namespace Drevik.Data.Rows;

/// <summary>Proof of a purchase that unlocks something for an event, such as a season's premium track.</summary>
public sealed class TokenItemRow : BaseItemRow
{
    /// <summary>Item 70001, bound after each load.</summary>
    public static TokenItemRow? PremiumToken { get; internal set; }

    /// <summary>Item 70002, bound after each load.</summary>
    public static TokenItemRow? PlatinumToken { get; internal set; }

    public TokenItemType Type;
}

namespace Drevik.Data.Rows;

/// <summary>Multiplies what the player earns of a currency while held.</summary>
public sealed class BoosterItemRow : BaseItemRow
{
    /// <summary>The season pass points booster (item 80001), bound after each load.</summary>
    public static BoosterItemRow? BoostXPPlatinum { get; internal set; }

    public CurrencyItemRow? Currency;
    public double Multiplier;
}

namespace Drevik.Data.Rows;

/// <summary>A countable amount: experience, the soft currency, season points.</summary>
public sealed class CurrencyItemRow : BaseItemRow
{
    /// <summary>The soft currency (item 3), bound after each load.</summary>
    public static CurrencyItemRow? DrevikBuck { get; internal set; }
}

using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>
/// Anything the inventory holds. All item kinds share one table and one ID space; <see cref="ID"/> is the item
/// type ID of the inventory messages.
/// </summary>
public abstract class BaseItemRow : BaseRow
{
    public const int DrevikBuckID = 3;
    public const int PremiumTokenID = 70001;
    public const int PlatinumTokenID = 70002;
    public const int BoostXPPlatinumID = 80001;

    private static Dictionary<int, BaseItemRow> s_byId = [];

    [Unique]
    public int ID;
    public string? IDText;
    public string? Name;

    /// <summary>Most a stack may hold; absent means no limit.</summary>
    public long? MaxStack;

    /// <summary>The item is held per event (a season) rather than by the account.</summary>
    [OptionalColumn]
    public bool Event;
    [Resource("Sprites/Customization/Icons")]
    public string? Icon;
    [Resource("Sprites/Customization/Icons")]
    public string? RewardIcon;

    /// <summary>The item row with that ID.</summary>
    /// <exception cref="KeyNotFoundException">No item has that ID.</exception>
    public static BaseItemRow Get(int id) =>
        s_byId.TryGetValue(id, out BaseItemRow? row) ? row : throw new KeyNotFoundException($"No item with ID {id}");

    /// <summary>The item row with that ID when it is a <typeparamref name="T"/>; null otherwise or when unknown.</summary>
    public static T? Get<T>(int id)
        where T : BaseItemRow => s_byId.GetValueOrDefault(id) as T;

    /// <summary>Indexes the items by ID and binds the well-known rows, once all tables are loaded.</summary>
    /// <exception cref="DataTableException">Two items share an ID, or a well-known item is missing.</exception>
    internal static void OnAfterLoad(BaseItemRow[] rows)
    {
        var byId = new Dictionary<int, BaseItemRow>(rows.Length);
        foreach (BaseItemRow row in rows)
        {
            if (!byId.TryAdd(row.ID, row))
            {
                throw new DataTableException($"Items {byId[row.ID].IDText} and {row.IDText} share the ID {row.ID}");
            }
        }

        foreach (int wellKnown in (int[])[DrevikBuckID, PremiumTokenID, PlatinumTokenID, BoostXPPlatinumID])
        {
            if (!byId.ContainsKey(wellKnown))
            {
                throw new DataTableException($"The item with ID {wellKnown} is missing");
            }
        }

        s_byId = byId;
        CurrencyItemRow.DrevikBuck = Get<CurrencyItemRow>(DrevikBuckID);
        TokenItemRow.PremiumToken = Get<TokenItemRow>(PremiumTokenID);
        TokenItemRow.PlatinumToken = Get<TokenItemRow>(PlatinumTokenID);
        BoosterItemRow.BoostXPPlatinum = Get<BoosterItemRow>(BoostXPPlatinumID);
    }
}

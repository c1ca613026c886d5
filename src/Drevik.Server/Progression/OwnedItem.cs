namespace Drevik.Server.Progression;

/// <summary>A stack the account holds: a server-made 64-bit id, the item row's id, and how many.</summary>
[GenerateSerializer]
public sealed class OwnedItem
{
    [Id(0)]
    public long ItemID { get; set; }

    /// <summary>The item row's ID.</summary>
    [Id(1)]
    public int TypeID { get; set; }

    /// <summary>The kind of holding the client acts on: customization item, season token, booster, other.</summary>
    [Id(2)]
    public int Context { get; set; }

    /// <summary>The event (a season) the stack belongs to; null for what the account holds for good.</summary>
    [Id(3)]
    public long? EventID { get; set; }

    [Id(4)]
    public long StackSize { get; set; }
}

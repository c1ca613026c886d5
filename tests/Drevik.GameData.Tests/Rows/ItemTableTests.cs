/*
 * Loads small in-memory item tables into ItemFacade and checks how rows of several kinds live
 * together in one ID space. Each test calls the Load helper, which supplies defaults for the
 * tables a test does not care about, and then looks rows up through BaseItemRow or the facade's
 * fields. Loading also binds static properties such as CurrencyItemRow.DrevikBuck, so results stay
 * in place until the next load replaces them.
 */
using Drevik.Data.Rows;
using Drevik.Data.Tables;
using Drevik.Data.Tests.Tables;

namespace Drevik.Data.Tests.Rows;

public static class ItemFacade
{
    public static SlotRow[] Slots = [];
    public static ItemTypeRow[] ItemTypes = [];
    /// <summary>
    /// Four files fill this one array, each with its own row type, which is what lets an ID be
    /// looked up without knowing the item's kind.
    /// </summary>
    [Source("CharacterItems", typeof(CharacterItemRow))]
    [Source("CurrencyItems", typeof(CurrencyItemRow))]
    [Source("BoosterItems", typeof(BoosterItemRow))]
    [Source("TokenItems", typeof(TokenItemRow))]
    public static BaseItemRow[] Items = [];
    public static BundleRow[] Bundles = [];
    public static BundleDescRow[] BundleDescriptions = [];
}

/// <summary>The item table binds static rows, so these share the facade collection.</summary>
[Collection(GameDataCollection.Name)]
public sealed class ItemTableTests
{
    private const string ItemHeader = "ID,IDText,Name,MaxStack,Icon,RewardIcon";
    /// <summary>
    /// char_a leaves MaxStack empty and char_b sets 5, to show the default beside an explicit
    /// value.
    /// </summary>
    private const string Characters = ItemHeader + ",ItemType,SubCategory,SubName,Prefab\n1001,char_a,,,,,character,,,A\n1002,char_b,,5,,,character,,,B";
    private const string Currencies = ItemHeader + "\n3,bucks,,,,\n4,points,,,,";
    /// <summary>
    /// The currency is given by IDText, so points has to resolve to the row with ID 4 in
    /// Currencies.
    /// </summary>
    private const string Boosters = ItemHeader + ",Currency,Multiplier\n80001,boost,,1,,,points,1.5";
    private const string Tokens = ItemHeader + ",Type\n70001,premium,,1,,,Premium\n70002,platinum,,1,,,Premium";

    [Fact]
    public void Items_ShareOneIDSpace_AndBindTheWellKnownRows()
    {
        FixtureLoad load = Load(Characters, Currencies, Tokens);

        Assert.Empty(load.Errors);
        // An empty MaxStack becomes 1 for a character but stays null for a currency.
        Assert.Equal(1, BaseItemRow.Get(1001).MaxStack);
        Assert.Equal(5, BaseItemRow.Get(1002).MaxStack);
        Assert.Null(BaseItemRow.Get(3).MaxStack);
        Assert.Same(BaseItemRow.Get(3), CurrencyItemRow.DrevikBuck);
        Assert.Same(BaseItemRow.Get(70001), TokenItemRow.PremiumToken);
        Assert.Same(BaseItemRow.Get(70002), TokenItemRow.PlatinumToken);
        Assert.Same(BaseItemRow.Get(4), BoosterItemRow.BoostXPPlatinum!.Currency);
        // The typed lookup returns null both for an ID of another kind and for an unknown one,
        // whereas the untyped lookup throws.
        Assert.Null(BaseItemRow.Get<CurrencyItemRow>(1001));
        Assert.Null(BaseItemRow.Get<CurrencyItemRow>(999));
        Assert.Throws<KeyNotFoundException>(() => BaseItemRow.Get(999));
    }

    [Fact]
    public void Slots_NeedTheirItemType_BundlesMayGoWithoutDescription()
    {
        FixtureLoad load = Load(Characters, Currencies, Tokens,
            slots: "ID,IDText,Name,MatchMakerLoadout,DefaultItem\n2,character,,True,char_a\n3,hook,,True,char_a",
            bundles: "ID,IDText,State,Slot,Probability,Item,Bundle,Quantity,Silent\n1,gift,0,0,0,bucks,,10,False\n2,plain,0,0,0,,gift,0,False");

        // CompatibleWith is matched by the slot's IDText: character exists in ItemTypes and hook
        // does not. The header counts as row 1, so the second slot is row 3.
        Assert.Equal(["Can not find ItemTypeRow with ID 'hook' referenced by column CompatibleWith on row 3 in Slots.csv"],
            load.Errors);
        Assert.Equal("character", ItemFacade.Slots[0].CompatibleWith!.IDText);
        Assert.Same(BaseItemRow.Get(1001), ItemFacade.Slots[0].DefaultItem);
        Assert.Equal("Sprites/Bundles/Gift", ItemFacade.Bundles[0].Desc!.Icon);
        // No description is called plain, and the exact error list above shows that this is not
        // reported.
        Assert.Null(ItemFacade.Bundles[1].Desc);
        Assert.Same(ItemFacade.Bundles[0], Assert.Single(ItemFacade.Bundles[1].Bundle!));
    }

    [Fact]
    public void RepeatedItemID_InAnotherFile_StopsTheLoad()
    {
        // 1002 is already char_b in CharacterItems, so the clash is between two files.
        var e = Assert.Throws<DataTableException>(() => Load(Characters, Currencies + "\n1002,again,,,,", Tokens));
        Assert.Contains("share the ID 1002", e.Message);
    }

    [Fact]
    public void WellKnownItem_Missing_StopsTheLoad_OfAnotherKind_IsAbsent()
    {
        // Without any row 70002 the load stops. When the ID exists as a currency, as in the next
        // load, it succeeds and the token property is null.
        Assert.Throws<DataTableException>(() => Load(Characters, Currencies, ItemHeader + ",Type\n70001,premium,,1,,,Premium"));

        FixtureLoad load = Load(Characters, Currencies + "\n70002,not_a_token,,,,", ItemHeader + ",Type\n70001,premium,,1,,,Premium");
        Assert.Empty(load.Errors);
        Assert.Null(TokenItemRow.PlatinumToken);
        Assert.NotNull(TokenItemRow.PremiumToken);
    }

    /// <summary>
    /// Slots and Bundles default to a header alone, which gives a table without rows rather than a
    /// missing file.
    /// </summary>
    private static FixtureLoad Load(string characters, string currencies, string tokens, string? slots = null,
        string? bundles = null) =>
        FixtureLoad.Of(typeof(ItemFacade),
            ("Slots", slots ?? "ID,IDText,Name,MatchMakerLoadout,DefaultItem"),
            ("ItemTypes", "IDText,ButtonPrefab\ncharacter,Button"),
            ("CharacterItems", characters), ("CurrencyItems", currencies), ("BoosterItems", Boosters), ("TokenItems", tokens),
            ("Bundles", bundles ?? "ID,IDText,State,Slot,Probability,Item,Bundle,Quantity,Silent"),
            ("BundleDescriptions", "IDText,Icon\ngift,Gift"));
}

/*
 * Checks the bot roster that goes with the shipped game data: identities repeat from one request
 * to the next, cannot be taken for accounts, and wear complete loadouts, while picking obeys the
 * caller's filter. Tests get their roster through Shipped, which calls ShippedData.Ensure first
 * because the roster and several assertions depend on the global GameData tables.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Server.Bots;
using Drevik.Server.Instances;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Tests.Bots;

public sealed class BotRosterTests
{
    private static BotRoster Shipped()
    {
        ShippedData.Ensure();
        return GameInstances.ShippedBots();
    }

    [Fact]
    public void Identities_AreTheSameOnEveryStart()
    {
        BotRoster first = Shipped();
        BotRoster second = Shipped();

        // Sequences compare in order, so the same bots in another order would fail as well.
        Assert.Equal(first.All.Select(bot => (bot.ID, bot.Name, bot.Rating)), second.All.Select(bot => (bot.ID, bot.Name, bot.Rating)));
        Assert.Equal(first.All.SelectMany(bot => bot.Loadout), second.All.SelectMany(bot => bot.Loadout));
    }

    /// <summary>Negative ids no account has, names the rules take and no two bots share, ratings apart.</summary>
    [Fact]
    public void Identities_AreDistinctPlayersNoAccountCanBe()
    {
        BotRoster roster = Shipped();
        var rules = new NameRules(GameData.Config[0], GameData.BannedWords);

        Assert.Equal(BotRoster.Size, roster.All.Count);
        // FirstID is the upper bound: bot IDs lie at it or below, on the negative side.
        Assert.All(roster.All, bot => Assert.True(bot.ID <= BotRoster.FirstID));
        Assert.Equal(roster.All.Count, roster.All.Select(bot => bot.ID).Distinct().Count());
        Assert.Equal(roster.All.Count, roster.All.Select(bot => bot.Name).Distinct().Count());
        // Check answers null for a name it accepts.
        Assert.All(roster.All, bot => Assert.Null(rules.Check(bot.Name)));
        Assert.True(roster.All.Max(bot => bot.Rating.Rating) - roster.All.Min(bot => bot.Rating.Rating) > 300);
    }

    /// <summary>Each shown slot holds an item that fits it, and the bots do not all look alike.</summary>
    [Fact]
    public void Loadouts_FillEveryShownSlotWithAFittingItem()
    {
        BotRoster roster = Shipped();
        SlotRow[] shown = [.. GameData.Slots.Where(slot => slot.MatchMakerLoadout)];

        Assert.All(roster.All, bot =>
        {
            // Order counts here: entries must follow GameData.Slots, with no shown slot missing,
            // added or doubled.
            Assert.Equal(shown.Select(slot => slot.ID), bot.Loadout.Select(entry => entry.Slot));
            Assert.All(bot.Loadout, entry => Assert.Same(
                GameData.Slots.Single(slot => slot.ID == entry.Slot).CompatibleWith,
                BaseItemRow.Get<CustomizationItemRow>(entry.ItemTypeID)?.ItemType));
        });
        // Single throws unless each loadout has exactly one entry for slot 2, so that slot must
        // stay among the shown ones.
        Assert.True(roster.All.Select(bot => bot.Loadout.Single(entry => entry.Slot == 2).ItemTypeID).Distinct().Count() > 1);
    }

    [Fact]
    public void Pick_TakesOnlyWhatIsAvailable()
    {
        BotRoster roster = Shipped();
        BotIdentity only = roster.All[7];

        // With one bot passing the filter, the random seed cannot affect the result.
        Assert.Same(only, roster.Pick(new Random(1), bot => bot == only));
        Assert.Null(roster.Pick(new Random(1), _ => false));
        Assert.Same(only, roster.Find(only.ID));
        Assert.Null(roster.Find(1));
    }
}

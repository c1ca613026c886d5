/*
 * Checks how total experience becomes a level, first through XPLevels.Of with a small table of its
 * own, then through inventory messages delivered to a ProgressionHost. The messages build on each
 * other: a full list sets the starting total and later changes add to it. The level-up dialog and
 * the experience bar are read from the state those messages leave in XPLevels.Instance.
 */
using Drevik.Client.Progression;
using Drevik.Client.UI;
using Drevik.Data.Rows;
using static Drevik.Client.Tests.Progression.Messages;

namespace Drevik.Client.Tests.Progression;

public sealed class XPLevelsTests
{
    /// <summary>
    /// Requirements are totals from zero, not steps: level 3 starts at 250 experience in all, 150
    /// after level 2.
    /// </summary>
    private static readonly XPLevelRow[] s_rows =
        [new() { Level = 1, Requirement = 0 }, new() { Level = 2, Requirement = 100 }, new() { Level = 3, Requirement = 250 }];

    /// <summary>
    /// A total of 249 lies 149 past the start of level 2, whose span is 250 - 100 = 150. The last
    /// level has no next requirement, hence null, and its experience goes on growing without a cap.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100L)]
    [InlineData(99, 1, 99, 100L)]
    [InlineData(100, 2, 0, 150L)]
    [InlineData(249, 2, 149, 150L)]
    [InlineData(250, 3, 0, null)]
    [InlineData(long.MaxValue, 3, long.MaxValue - 250, null)]
    public void Of_ATotal_GivesLevelExperienceAndRequirement(long total, int level, long xp, long? requirement) =>
        Assert.Equal((level, xp, requirement), XPLevels.Of(total, s_rows));

    /// <summary>The dialog shows only for a level crossed after experience was already counted in the level before.</summary>
    public static TheoryData<string, object[], int, bool> Sequences => new()
    {
        { "the first list, however high, is no level-up", [Full(Stack(1, XP, 3000, context: 1))], 8, false },
        { "experience gained across a level", [Full(Stack(1, XP, 200, context: 1)), Changed(1, 100)], 2, true },
        { "several levels at once show the last", [Full(Stack(1, XP, 200, context: 1)), Changed(1, 1000)], 4, true },
        { "gained inside a level", [Full(Stack(1, XP, 200, context: 1)), Changed(1, 20)], 1, false },
        { "from exactly a level's start", [Full(Stack(1, XP, 250, context: 1)), Changed(1, 600)], 3, false },
        { "other items do not count", [Full(Stack(1, Bucks, 5000, context: 1))], 1, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void InventoryMessages_RefreshTheLevel_AndShowTheLevelUp(string sequence, object[] messages, int level, bool shown)
    {
        using var game = new ProgressionHost(dialogs: []);

        game.Deliver(messages);
        game.Game.Frame();

        bool showing = DialogManager.Instance!.HasDialog<LevelUpDialog>();
        Assert.True((level, shown) == (XPLevels.Instance!.Level, showing), $"{sequence}: level {XPLevels.Instance.Level}, dialog {showing}");
    }

    /// <summary>What a match gave counts from the join of its instance; the bar of the results tells it after the experience.</summary>
    [Fact]
    public void GainedSinceJoin_CountsFromTheLastJoin_AndTheBarTellsIt()
    {
        using var game = new ProgressionHost(dialogs: []);
        game.Deliver(Full(Stack(1, XP, 400, context: 1)), new Protocol.Proto.InstanceJoined(), Changed(1, 20));
        Assert.Equal(20, XPLevels.Instance!.GainedSinceJoin);

        // The second join drops the 20 gained before it, leaving 120 + 5 = 125. The total is 400 +
        // 20 + 120 + 5 = 545, which is 295 into level 2, as that starts at 250.
        game.Deliver(new Protocol.Proto.InstanceJoined(), Changed(1, 120), Gained(2, XP, 5, context: 1));
        var bar = new ExperienceBar();
        bar.Show(XPLevels.Instance, XPLevels.Instance.GainedSinceJoin);

        Assert.Equal(125, XPLevels.Instance.GainedSinceJoin);
        Assert.Equal(("Level 2", "295/300  +125 XP"), (bar.ShownLevel, bar.ShownExperience));
    }

    [Fact]
    public void LevelUpDialog_ShowsTheLevelBefore_ThenTheNewOne()
    {
        using var game = new ProgressionHost(dialogs: []);
        // From 200 to 600 the player jumps from level 1 to 3. The dialog still opens with 2, the
        // level just below the new one, not the one the player came from.
        game.Deliver(Full(Stack(1, XP, 200, context: 1)), Changed(1, 400));
        game.Game.Frame();
        var dialog = game.Game.Scene.FindComponents<LevelUpDialog>().Single();

        Assert.Equal("2", dialog.ShownLevel);
        game.Game.Seconds(LevelUpDialog.RevealSeconds + 0.1);
        Assert.Equal("3", dialog.ShownLevel);
    }
}

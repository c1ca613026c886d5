/*
 * Checks how a total of experience is turned into a level, the experience inside that level and
 * the size of the step to the next. A small table of four levels gives numbers that can be
 * followed by hand, and the shipped table is checked at its two ends.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Tests.Progression.Rules;

public sealed class ExperienceLevelsTests
{
    private static XPLevelRow[] Rows(params (int Level, int Requirement)[] rows) =>
        [.. rows.Select(row => new XPLevelRow { Level = row.Level, Requirement = row.Requirement })];

    private static readonly ExperienceLevels s_levels = new(Rows((1, 0), (2, 100), (3, 250), (4, 450)));

    /// <summary>
    /// Level 3 starts at 250 and level 4 at 450, so a total of 449 is 199 into a step of 200. The
    /// last level has no next step and gives null, and a negative total counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100L)]
    [InlineData(99, 1, 99, 100L)]
    [InlineData(100, 2, 0, 150L)]
    [InlineData(449, 3, 199, 200L)]
    [InlineData(450, 4, 0, null)]
    [InlineData(1_000_000_000_000, 4, 999_999_999_550, null)]
    [InlineData(-5, 1, 0, 100L)]
    public void Of_GivesLevelExperienceInsideAndRequirement(long total, int level, long xp, long? requirement) =>
        Assert.Equal(new LevelProgress(level, xp, requirement), s_levels.Of(total));

    /// <summary>
    /// Counts the requirements above the first total and up to the second: 50 to 300 passes 100 and
    /// 250, so 2.
    /// </summary>
    [Theory]
    [InlineData(0, 99, 0)]
    [InlineData(99, 100, 1)]
    [InlineData(50, 300, 2)]
    [InlineData(0, 450, 3)]
    [InlineData(0, long.MaxValue, 3)]
    [InlineData(450, 900, 0)]
    public void LevelsCrossed_CountsEveryLevelOfAGain(long before, long after, int crossed) =>
        Assert.Equal(crossed, s_levels.LevelsCrossed(before, after));

    public static TheoryData<string, XPLevelRow[]> BadTables => new()
    {
        { "empty", Rows() },
        { "not from zero", Rows((1, 10), (2, 100)) },
        { "requirement falls", Rows((1, 0), (2, 100), (3, 90)) },
        { "requirement repeats", Rows((1, 0), (2, 100), (3, 100)) },
        { "level repeats", Rows((1, 0), (1, 100)) },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void Constructor_RefusesATableThatDoesNotRise(string scenario, XPLevelRow[] rows) =>
        Assert.True(Record.Exception(() => new ExperienceLevels(rows)) is ArgumentException, scenario);

    [Fact]
    public void ShippedTable_StartsAtLevelOneAndEndsAtItsLastRow()
    {
        // Must run before the game's tables are read.
        ShippedData.Ensure();
        var levels = new ExperienceLevels(GameData.XPLevels);

        Assert.Equal(1, levels.Of(0).Level);
        Assert.Equal(GameData.XPLevels[^1].Level, levels.Of(long.MaxValue).Level);
        Assert.Null(levels.Of(long.MaxValue).Requirement);
    }
}

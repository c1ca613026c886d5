/*
 * Checks the names offered to players, which are built by joining one part of each index. A
 * suggestion has to pass the name rules and be free in the directory; when no join is both, a
 * number is added and the name is shortened to fit. The random source is passed in, so seeds make
 * the results repeatable.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Tests.Progression.Rules;

public sealed class NameSuggestionsTests
{
    /// <summary>
    /// Compares names exactly, including case.
    /// </summary>
    private sealed class Taken(params string[] names) : INameDirectory
    {
        public bool IsTaken(string name) => names.Contains(name);
    }

    private static readonly NameRules s_rules = new(NameRulesTests.Config, NameRulesTests.BannedWords);

    // Given second index first: the order of the rows must not decide the order of the parts.
    private static NamePartRow[] Parts(params (string Name, int Index)[] parts) =>
        [.. parts.Select(part => new NamePartRow { Name = part.Name, PartIndex = part.Index })];

    private static readonly NamePartRow[] s_parts = Parts(("Heron", 1), ("Otter", 1), ("Brisk", 0), ("Quiet", 0));

    [Fact]
    public void Next_JoinsOnePartOfEachIndexInOrder()
    {
        var suggestions = new NameSuggestions(s_parts, s_rules);
        var random = new Random(7);

        // Two parts at each of two indexes make four joins, and 200 draws are ample to see them
        // all.
        HashSet<string> seen = [.. Enumerable.Range(0, 200).Select(_ => suggestions.Next(random, new Taken()))];

        Assert.Equal(["BriskHeron", "BriskOtter", "QuietHeron", "QuietOtter"], seen.Order());
    }

    [Fact]
    public void Next_AvoidsNamesInUse()
    {
        var suggestions = new NameSuggestions(s_parts, s_rules);
        var taken = new Taken("BriskHeron", "BriskOtter", "QuietHeron");

        // Twenty seeds, so that the one free name is not found by luck.
        Assert.All(Enumerable.Range(0, 20), seed => Assert.Equal("QuietOtter", suggestions.Next(new Random(seed), taken)));
    }

    [Fact]
    public void Next_NumbersANameWhenEveryJoinIsInUse()
    {
        var suggestions = new NameSuggestions(Parts(("Brisk", 0), ("Heron", 1)), s_rules);

        // Numbering starts at 2, and as that is in use too, 3 follows.
        Assert.Equal("BriskHeron3", suggestions.Next(new Random(1), new Taken("BriskHeron", "BriskHeron2")));
    }

    [Fact]
    public void Next_SkipsJoinsTheRulesRefuse()
    {
        var suggestions = new NameSuggestions(Parts(("Admin", 0), ("Brisk", 0), ("Otter", 1)), s_rules);

        // "AdminOtter" contains a banned word, so one join is left.
        Assert.All(Enumerable.Range(0, 20), seed => Assert.Equal("BriskOtter", suggestions.Next(new Random(seed), new Taken())));
    }

    [Fact]
    public void Next_ShortensAndNumbersPartsTooLongTogether()
    {
        var suggestions = new NameSuggestions(Parts(("Extraordinary", 0), ("Magnificent", 1)), s_rules);

        // The join has 24 characters and 12 are allowed, so it is cut to 11 to leave room for the
        // 2.
        Assert.Equal("Extraordina2", suggestions.Next(new Random(1), new Taken()));
    }

    [Fact]
    public void Constructor_RefusesATableWithoutParts() =>
        Assert.Throws<ArgumentException>(() => new NameSuggestions(Parts(("", 0)), s_rules));

    [Fact]
    public void ShippedTables_SuggestOnlyNamesTheRulesTake()
    {
        ShippedData.Ensure();
        var rules = new NameRules(GameData.Config[0], GameData.BannedWords);
        var suggestions = new NameSuggestions(GameData.NameParts, rules);
        var random = new Random(3);

        Assert.All(Enumerable.Range(0, 500), _ => Assert.Null(rules.Check(suggestions.Next(random, new Taken()))));
    }
}

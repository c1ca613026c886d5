using Drevik.Testing.Fuzzing;

namespace Drevik.GameData.Tests.Fuzzing;

/// <summary>A short seeded fuzz run of the table reader and of a data set's manifest.</summary>
public class FuzzTests
{
    private static readonly Dictionary<string, FuzzTarget> s_targets =
        new[] { FuzzTargets.CsvTable, FuzzTargets.Manifest }.ToDictionary(target => target.Name);

    public static TheoryData<string> Targets => new(s_targets.Keys);

    [Theory]
    [MemberData(nameof(Targets))]
    public void ShortRun_FindsNothing(string name)
    {
        FuzzTarget target = s_targets[name];

        FuzzReport report = FuzzRunner.ShortRun(target);

        Assert.Empty(report.Findings);
        Assert.True(report.Accepted >= target.Corpus.Count, "every valid input parses");
    }
}

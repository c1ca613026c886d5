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

        FuzzReport report = FuzzRunner.Run(target, count: 5000, seed: 29, TimeSpan.FromSeconds(5));

        Assert.Empty(report.Findings);
        Assert.Equal(target.Corpus.Count + 5000, report.Inputs);
        Assert.True(report.Outcomes.GetValueOrDefault("accepted") >= target.Corpus.Count, "every valid input parses");
    }
}

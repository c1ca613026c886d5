using Drevik.Testing.Fuzzing;

namespace Drevik.GameData.Tests.Fuzzing;

/// <summary>A short seeded fuzz run of the table reader.</summary>
public class CsvFuzzTests
{
    [Fact]
    public void ShortRun_FindsNothing()
    {
        FuzzTarget target = FuzzTargets.CsvTable;

        FuzzReport report = FuzzRunner.Run(target, count: 5000, seed: 29, TimeSpan.FromSeconds(5));

        Assert.Empty(report.Findings);
        Assert.Equal(target.Corpus.Count + 5000, report.Inputs);
    }
}

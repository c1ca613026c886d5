using Drevik.Testing;
using Drevik.Testing.Fuzzing;

namespace Drevik.Server.Tests.Fuzzing;

/// <summary>A short seeded fuzz run of the server's settings file: each input is refused as malformed or loads.</summary>
public class ServerSettingsFuzzTests
{
    [Fact]
    public void ShortRun_FindsNothing()
    {
        using var folder = new TempFolder();
        FuzzTarget target = FuzzTargets.ServerSettingsFile(folder);

        // Each input is a file written and loaded, so fewer of them than for the parsers in memory.
        FuzzReport report = FuzzRunner.ShortRun(target, count: 1000);

        Assert.Empty(report.Findings);
        Assert.True(report.Accepted >= target.Corpus.Count, "every valid input loads");
    }
}

/*
 * Plays a five-a-side match of 600 seconds for each pairing of two levels and three seeds, and
 * reports its summary and wall time to the test output and a text file, where lines from
 * successive runs accumulate.
 */
using Xunit.Abstractions;
namespace Drevik.Server.Tests.Bots;
public sealed class CtfTallyTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Tidewell.CTF", 5)]
    [InlineData("Tidewell.CTF", 11)]
    [InlineData("Tidewell.CTF", 23)]
    [InlineData("Spirehollow.CTF", 5)]
    [InlineData("Spirehollow.CTF", 11)]
    [InlineData("Spirehollow.CTF", 23)]
    public void Tally(string level, int seed)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var m = BotsOnlyMatch.Play(level, 5, 5, 600, seed);
        output.WriteLine($"{level} seed {seed}: {m} ({sw.Elapsed.TotalSeconds:F1}s wall)");
        System.IO.File.AppendAllText("/tmp/ctftally.txt", $"{DateTime.UtcNow:HH:mm:ss} {level} seed {seed}: {m} ({sw.Elapsed.TotalSeconds:F1}s wall)\n");
    }
}

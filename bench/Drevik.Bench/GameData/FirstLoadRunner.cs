using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;

namespace Drevik.Bench.GameData;

/// <summary>
/// The first load of every table in a fresh process, where compiling the loader costs more than the reading:
/// ours against CsvHelper reading the same files into plain records, each round a new process for each, timed
/// from reading the files to the tables in hand; then a second, warm load in the same process.
/// </summary>
/// <remarks>
/// Run with <c>dotnet run -c Release --project bench/Drevik.Bench -- gamedata-first-load</c>. For the figure with
/// the loader compiled ahead of time, publish the bench ReadyToRun and run the published one:
/// <c>dotnet publish -c Release -r linux-x64 -p:PublishReadyToRun=true bench/Drevik.Bench -o OUT</c>.
/// </remarks>
public static class FirstLoadRunner
{
    public const string OnceArgument = "gamedata-load-once";

    private const int Rounds = 9;
    private const string Ours = "ours";
    private const string Peer = "csvhelper";

    public static void Run()
    {
        string loadAtStart = LoadAverage.Now();
        var figures = new Dictionary<string, List<(double First, double Warm, int Jitted)>> { [Ours] = [], [Peer] = [] };
        for (int round = 0; round < Rounds; round++)
        {
            foreach (string loader in (string[])[Ours, Peer])
            {
                figures[loader].Add(Launch(loader));
            }
        }

        string compiled = IsReadyToRun(typeof(Drevik.Data.GameData).Assembly.Location) ? "ReadyToRun" : "compiled on first use";
        Console.WriteLine($"first table load in a fresh process (loader {compiled}), median of {Rounds}:");
        foreach ((string loader, List<(double First, double Warm, int Jitted)> rounds) in figures)
        {
            Console.WriteLine(Invariant($"  {loader}: first {Median(rounds, r => r.First):F1} ms, warm {Median(rounds, r => r.Warm):F2} ms, {Median(rounds, r => r.Jitted):F0} methods compiled at the first"));
        }

        Console.WriteLine(Invariant($"ours / CsvHelper: first {Median(figures[Ours], r => r.First) / Median(figures[Peer], r => r.First):F2}, warm {Median(figures[Ours], r => r.Warm) / Median(figures[Peer], r => r.Warm):F2}"));
        Console.WriteLine($"load average: {loadAtStart} at the start, {LoadAverage.Now()} at the end");
    }

    /// <summary>In the fresh process: one first load and one warm one; prints both and the methods compiled for the first.</summary>
    public static void Once(string loader)
    {
        var benchmark = new GameDataLoadBenchmark();
        Func<int> load = loader == Ours ? benchmark.DrevikLoader : benchmark.CsvHelperPlainRecords;
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var clock = Stopwatch.StartNew();
        benchmark.ReadShippedFiles();
        load();
        double first = clock.Elapsed.TotalMilliseconds;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        clock.Restart();
        benchmark.ReadShippedFiles();
        load();
        double warm = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(Invariant($"{first:R} {warm:R} {compiled}"));
    }

    private static (double First, double Warm, int Jitted) Launch(string loader)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Drevik.Bench.dll"));
        start.ArgumentList.Add(OnceArgument);
        start.ArgumentList.Add(loader);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the {loader} load did not end");
        }

        string[] fields = output.Trim().Split('\n')[^1].Split(' ');
        return (double.Parse(fields[0], CultureInfo.InvariantCulture), double.Parse(fields[1], CultureInfo.InvariantCulture),
            int.Parse(fields[2], CultureInfo.InvariantCulture));
    }

    private static bool IsReadyToRun(string assembly)
    {
        using var reader = new PEReader(File.OpenRead(assembly));
        return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static double Median<T>(List<T> rounds, Func<T, double> figure) => rounds.Select(figure).Order().ElementAt(rounds.Count / 2);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

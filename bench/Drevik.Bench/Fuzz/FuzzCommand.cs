using System.Globalization;
using Drevik.Testing;
using Drevik.Testing.Fuzzing;

namespace Drevik.Bench.Fuzz;

/// <summary>
/// <c>fuzz NAME|all [count] [seed]</c>: the long fuzz run of one parser or of each, printing inputs per
/// second, the outcomes per kind and every finding with its input in hex.
/// </summary>
public static class FuzzCommand
{
    private static readonly TimeSpan s_timeLimit = TimeSpan.FromSeconds(2);

    public static void Run(string[] args)
    {
        string name = args.Length > 1 ? args[1] : "all";
        int count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1_000_000;
        int seed = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
        using var folder = new TempFolder();
        IReadOnlyList<FuzzTarget> targets = name == "all"
            ? FuzzTargets.All(folder)
            : [FuzzTargets.Find(name, folder) ?? throw new ArgumentException(
                $"No fuzz target '{name}'; there are {string.Join(", ", FuzzTargets.All(folder).Select(t => t.Name))}")];
        foreach (FuzzTarget target in targets)
        {
            FuzzReport report = FuzzRunner.Run(target, count, seed, s_timeLimit);
            Console.WriteLine(
                $"{target.Name}: {report.Inputs} inputs in {report.Elapsed.TotalSeconds:F1} s, " +
                $"{report.Inputs / report.Elapsed.TotalSeconds:F0} inputs/s, seed {seed}");
            foreach ((string outcome, int times) in report.Outcomes)
            {
                Console.WriteLine($"  {outcome}: {times}");
            }

            foreach (FuzzFinding finding in report.Findings)
            {
                Console.WriteLine($"  FINDING {finding}");
            }
        }
    }
}

namespace Drevik.Bench.Combat;

/// <summary>
/// A match of twelve with every weapon firing against the same match with weapons idle, in one run: the server's
/// CPU per tick (<see cref="ServerTicks"/>, both matches side by side) and the CPU of the client's frames
/// (<see cref="ClientFrames"/>, idle and firing in turn), so drift of the machine falls on both alike. Each side
/// plays several rounds of fresh matches; the first only warms up.
/// </summary>
/// <example><c>dotnet run -c Release --project bench/Drevik.Bench -- combat [server|client|window]</c>; "window" runs the
/// client in a window (under Xvfb without a screen), "client" headless.</example>
public static class CombatRunner
{
    private const int Rounds = 5;

    public static void Run(string? side = null)
    {
        Drevik.Data.GameData.Load();
        if (side is null or "server")
        {
            Report("server CPU per tick", "us", Measure(ServerTicks.Round));
        }

        if (side is null or "client" or "window")
        {
            bool windowed = side == "window";
            using var frames = new ClientFrames(windowed);
            Report($"client main-thread CPU per frame ({(windowed ? "window" : "headless")})", "ms", Measure(() =>
            {
                (double idle, _) = frames.Run(armed: false);
                (double firing, int shots) = frames.Run(armed: true);
                return new CombatRound(idle, firing, shots);
            }));
        }
    }

    /// <summary><see cref="Rounds"/> rounds of <paramref name="round"/> after a warm-up round.</summary>
    private static List<CombatRound> Measure(Func<CombatRound> round)
    {
        var rounds = new List<CombatRound>();
        for (int i = 0; i <= Rounds; i++)
        {
            CombatRound measured = round();
            Console.WriteLine($"  round {i}{(i == 0 ? " (warm-up)" : "")}: idle {measured.Idle:F3}, firing {measured.Firing:F3} ({measured.Shots} shots)");
            if (i > 0)
            {
                rounds.Add(measured);
            }
        }

        return rounds;
    }

    private static void Report(string what, string unit, List<CombatRound> rounds)
    {
        double idle = Median(rounds.Select(r => r.Idle));
        double firing = Median(rounds.Select(r => r.Firing));
        double ratio = Median(rounds.Select(r => r.Firing / r.Idle));
        Console.WriteLine($"{what}, {CombatMatch.Players} players: idle {idle:F3} {unit}, firing {firing:F3} {unit}; " +
            $"firing/idle {ratio:F2} (median of {rounds.Count} rounds, extra {(ratio - 1) * 100:F1} %)");
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

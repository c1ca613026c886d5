using System.Diagnostics;

namespace Drevik.Testing.Fuzzing;

/// <summary>
/// Feeds a target seeded mutations of its corpus on a thread of its own, watched from the calling one: an
/// exception other than the target's refusal, an input that allocates past the target's bound and an input
/// that runs past the time limit are findings. A hung input ends the run, its thread left behind.
/// </summary>
public static class FuzzRunner
{
    /// <summary>The findings kept of each kind; the first few tell enough, and a broken parser must not fill the memory.</summary>
    private const int MaxFindingsPerKind = 3;

    /// <summary>The run the test suites make: a few thousand inputs, seeded, in a second or two.</summary>
    public static FuzzReport ShortRun(FuzzTarget target, int count = 5000) =>
        Run(target, count, seed: 29, TimeSpan.FromSeconds(5));

    public static FuzzReport Run(FuzzTarget target, int count, int seed, TimeSpan timeLimit)
    {
        var report = new FuzzReport();
        var fuzzer = new Fuzzer(target.Corpus, seed);
        var clock = Stopwatch.StartNew();
        long startedAt = -1;
        byte[] current = [];
        var worker = new Thread(() =>
        {
            foreach (byte[] valid in target.Corpus)
            {
                Feed(valid);
            }

            for (int i = 0; i < count; i++)
            {
                Feed(fuzzer.Next());
            }

            Volatile.Write(ref startedAt, long.MaxValue);
        })
        {
            IsBackground = true,
            Name = $"fuzz {target.Name}",
        };
        worker.Start();
        while (!worker.Join(timeLimit / 4))
        {
            long started = Volatile.Read(ref startedAt);
            if (started >= 0 && started != long.MaxValue && clock.ElapsedTicks - started > timeLimit.TotalSeconds * Stopwatch.Frequency)
            {
                lock (report)
                {
                    report.Findings.Add(new FuzzFinding("hang", $"no answer within {timeLimit.TotalMilliseconds} ms", Volatile.Read(ref current)));
                }

                break;
            }
        }

        report.Elapsed = clock.Elapsed;
        return report;

        void Feed(byte[] input)
        {
            Volatile.Write(ref current, input);
            Volatile.Write(ref startedAt, clock.ElapsedTicks);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            string outcome = "accepted";
            string? finding = null;
            try
            {
                target.Parse(input);
            }
            catch (Exception e) when (target.IsRefusal(e))
            {
                outcome = e.GetType().Name;
            }
            catch (Exception e)
            {
                outcome = e.GetType().Name;
                finding = e.Message;
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            long ticks = clock.ElapsedTicks - Volatile.Read(ref startedAt);
            if (finding is null && allocated > target.AllocationBound(input.Length))
            {
                outcome = "allocation";
                finding = $"allocated {allocated} bytes";
            }

            if (finding is null && ticks > timeLimit.TotalSeconds * Stopwatch.Frequency)
            {
                outcome = "slow";
                finding = $"took {ticks * 1000 / Stopwatch.Frequency} ms";
            }

            lock (report)
            {
                report.Inputs++;
                report.Outcomes[outcome] = report.Outcomes.GetValueOrDefault(outcome) + 1;
                if (finding is not null && report.Findings.Count(f => f.Kind == outcome) < MaxFindingsPerKind)
                {
                    report.Findings.Add(new FuzzFinding(outcome, finding, input));
                }
            }
        }
    }
}

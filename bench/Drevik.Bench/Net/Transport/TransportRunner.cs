using System.Diagnostics;
using System.Globalization;
using System.Text;
using Drevik.Testing;

namespace Drevik.Bench.Net.Transport;

/// <summary>
/// Side by side over real loopback UDP in one process: our stack (encrypted) against LiteNetLib's
/// ReliableOrdered at its best settings and against raw UDP echo. Prints the tables and the ratios.
/// </summary>
/// <remarks>Run with <c>dotnet run -c Release --project bench/Drevik.Bench -- transport</c>.</remarks>
public static class TransportRunner
{
    private const int Rounds = 3;
    private const int LatencyPings = 3000;
    /// <summary>
    /// The first 300 of the 3000 pings are sent but not counted, which leaves 2700 round trips.
    /// </summary>
    private const int Warmup = 300;
    /// <summary>
    /// Messages kept in flight; 64 when the variable is unset or not a whole number.
    /// </summary>
    private static readonly int Window = int.TryParse(Environment.GetEnvironmentVariable("DREVIK_BENCH_WINDOW"), out int w) ? w : 64;
    /// <summary>
    /// Just under 640 KiB, which is 655,360 bytes.
    /// </summary>
    private const int LargeSize = 655_000;
    private static readonly TimeSpan s_throughputTime = TimeSpan.FromSeconds(2);

    /// <param name="only">When given, only the stacks whose name contains it (for a quick look at one).</param>
    public static void Run(string? only = null)
    {
        var report = new StringBuilder();
        string loadAtStart = LoadAverage.Now();
        Func<IEchoStack>[] stacks =
        [
            () => new OurStack(batched: true), () => new LiteNetLibStack(false), () => new LiteNetLibStack(true), () => new RawUdpStack(),
            () => new OurStack(batched: false),
        ];
        if (only is not null)
        {
            stacks = [.. stacks.Where(make => { using IEchoStack probe = make(); return probe.Name.Contains(only, StringComparison.OrdinalIgnoreCase); })];
        }

        // Rounds alternate between the stacks so that whatever else the machine does falls on all of them;
        // each figure is the median of its rounds.
        var rounds = new List<Row>[stacks.Length];
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < stacks.Length; i++)
            {
                (rounds[i] ??= []).Add(Measure(stacks[i]));
                Console.WriteLine($"round {round + 1}: measured {rounds[i][^1].Name}");
            }
        }

        List<Row> rows = [.. rounds.Select(Median)];
        report.AppendLine("| stack | p50 RTT µs | p99 RTT µs | msgs/s 32 B | datagrams/s 32 B | resends/msg 32 B | msgs/s 1000 B | datagrams/s 1000 B | resends/msg 1000 B | 640 KiB ms | alloc B/msg |");
        report.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (Row r in rows)
        {
            report.AppendLine(Invariant($"| {r.Name} | {r.P50:F0} | {r.P99:F0} | {r.Small.Messages:F0} | {r.Small.Datagrams:F0} | {r.Small.Resends:F2} | {r.Big.Messages:F0} | {r.Big.Datagrams:F0} | {r.Big.Resends:F2} | {r.LargeMs:F1} | {r.AllocPerMessage:F0} |"));
        }

        if (rows.Count == 5)
        {
            Row ours = rows[0];
            Row raw = rows[3];
            double bestP50 = Math.Min(rows[1].P50, rows[2].P50);
            double bestP99 = Math.Min(rows[1].P99, rows[2].P99);
            report.AppendLine();
            report.AppendLine(Invariant($"latency p50: ours / best LiteNetLib = {ours.P50 / bestP50:F2}, ours / raw UDP = {ours.P50 / raw.P50:F2}"));
            report.AppendLine(Invariant($"latency p99: ours / best LiteNetLib = {ours.P99 / bestP99:F2}, ours / raw UDP = {ours.P99 / raw.P99:F2}"));
            report.AppendLine(Invariant($"message datagrams/s (2 x echoes/s) ours / raw UDP: 32 B {ours.Small.Messages / raw.Small.Messages:F2}, 1000 B {ours.Big.Messages / raw.Big.Messages:F2}"));
            report.AppendLine(Invariant($"  with one datagram per system call: 32 B {rows[4].Small.Messages / raw.Small.Messages:F2}, 1000 B {rows[4].Big.Messages / raw.Big.Messages:F2}"));
            report.AppendLine(Invariant($"640 KiB delivery: ours / best LiteNetLib = {ours.LargeMs / Math.Min(rows[1].LargeMs, rows[2].LargeMs):F2}"));
        }

        report.AppendLine();

        report.AppendLine("| stack | link | complete | p99 RTT ms | resends/msg |");
        report.AppendLine("|---|---|---|---|---|");
        LinkConditions[] links =
        [
            new() { Loss = 0.10, DelayMs = 50, Reorder = 0.02, ReorderDelayMs = 20 },
            new() { Loss = 0.20, DelayMs = 100, Reorder = 0.04, ReorderDelayMs = 40, Duplicate = 0.01 },
        ];
        foreach (LinkConditions link in links)
        {
            foreach (Func<IEchoStack> make in stacks.Take(3))
            {
                Impaired result = MeasureImpaired(make, link);
                report.AppendLine(Invariant($"| {result.Name} | {link.Loss:P0} loss, {link.DelayMs:F0} ms each way, {link.Reorder:P0} reorder, {link.Duplicate:P0} dup | {result.Complete:P1} | {result.P99Ms:F0} | {result.ResendsPerMessage:F2} |"));
            }
        }

        report.AppendLine();
        report.AppendLine($"load average: {loadAtStart} at the start, {LoadAverage.Now()} at the end");
        Console.WriteLine();
        Console.WriteLine(report);
    }

    private static Row Median(List<Row> rows)
    {
        // Three rounds give index 1, the middle one. Each figure gets its own median, so one row
        // can mix rounds. Raw UDP's LargeMs is NaN in all rounds and stays NaN.
        double Mid(Func<Row, double> figure) => rows.Select(figure).Order().ElementAt(rows.Count / 2);
        Rate MidRate(Func<Row, Rate> rate) =>
            new(Mid(r => rate(r).Messages), Mid(r => rate(r).Datagrams), Mid(r => rate(r).Resends));
        return new Row(rows[0].Name, Mid(r => r.P50), Mid(r => r.P99), MidRate(r => r.Small), MidRate(r => r.Big), Mid(r => r.LargeMs), Mid(r => r.AllocPerMessage));
    }

    private static Row Measure(Func<IEchoStack> make)
    {
        using IEchoStack stack = make();
        // One id sequence runs through the pings and both throughput phases, so the capacity has
        // to cover them all; Payload throws on an id past the end.
        var tracker = new EchoTracker(4_000_000);
        // Set before Start so that no echo can come in without a receiver.
        stack.Echoed = tracker.Arrived;
        stack.Start();
        long id = 0;

        for (int i = 0; i < LatencyPings; i++, id++)
        {
            stack.Send(tracker.Payload(id, stack.PayloadFor(32)));
            // One ping in flight at a time, so this is latency without queueing. A lost ping costs
            // the full 2 seconds and is then missing from the round trips.
            WaitFor(stack, () => tracker.HasArrived(id), TimeSpan.FromSeconds(2));
        }

        double[] trips = tracker.RoundTrips(Warmup, LatencyPings - Warmup);
        // Counts the whole process: both ends and the payload arrays made here. Dividing by the
        // echoes of the small phase gives bytes per message.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        long echoedBefore = tracker.Echoed;
        Rate small = Throughput(stack, tracker, ref id, 32);
        double allocPerMessage = (GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / (double)Math.Max(1, tracker.Echoed - echoedBefore);
        Rate big = Throughput(stack, tracker, ref id, 1000);
        double largeMs = Large(stack);
        return new Row(stack.Name, EchoTracker.Percentile(trips, 0.5), EchoTracker.Percentile(trips, 0.99), small, big, largeMs, allocPerMessage);
    }

    /// <summary>Keeps <see cref="Window"/> messages of <paramref name="size"/> bytes on the wire in flight for a while; counts echoes and datagrams per second.</summary>
    private static Rate Throughput(IEchoStack stack, EchoTracker tracker, ref long id, int size)
    {
        // Counters run on over the stack's life, so each phase works with differences from these
        // starting values.
        long resendsAtStart = stack.Resends;
        size = stack.PayloadFor(size);
        long sentAtStart = id;
        int echoedAtStart = tracker.Echoed;
        long datagramsAtStart = stack.Datagrams;
        long lost = 0;
        int lastEchoed = tracker.Echoed;
        var sinceProgress = Stopwatch.StartNew();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_throughputTime)
        {
            // In flight is sent minus echoed minus written off. With 100 sent, 30 echoed and 6
            // lost that is 64, so nothing goes out until the next echo makes it 63.
            while (id - sentAtStart - (tracker.Echoed - echoedAtStart) - lost < Window)
            {
                stack.Send(tracker.Payload(id++, size));
            }

            stack.Pump();
            // A new echo restarts the stall clock. After more than 200 ms without one, everything
            // still open is written off and the window fills again; otherwise 64 lost datagrams
            // would stop raw UDP for good.
            if (tracker.Echoed != lastEchoed)
            {
                lastEchoed = tracker.Echoed;
                sinceProgress.Restart();
            }
            else if (sinceProgress.ElapsedMilliseconds > 200)
            {
                // Raw UDP loses what the socket buffers cannot hold; the others never should.
                lost = id - sentAtStart - (tracker.Echoed - echoedAtStart);
                sinceProgress.Restart();
            }
            else
            {
                Thread.SpinWait(20);
            }
        }

        // Taken before the wait below, which lets the last echoes in: they add to the counts, not
        // to the time.
        double seconds = clock.Elapsed.TotalSeconds;
        long sent = id - sentAtStart;
        WaitFor(stack, () => sent - (tracker.Echoed - echoedAtStart) - lost <= 0, TimeSpan.FromSeconds(2));
        int echoed = tracker.Echoed - echoedAtStart;
        return new Rate(echoed / seconds, (stack.Datagrams - datagramsAtStart) / seconds, (stack.Resends - resendsAtStart) / (double)Math.Max(1, echoed));
    }

    /// <summary>Median time from handing over 640 KiB to the server holding all of it.</summary>
    private static double Large(IEchoStack stack)
    {
        // The message is far larger than a UDP datagram can be, so there is no figure for raw UDP.
        if (stack is RawUdpStack)
        {
            return double.NaN;
        }

        var times = new List<double>();
        long got = 0;
        // The size is that of one whole message, so got goes from 0 to LargeSize in one step. The
        // callback can run on another thread, hence Interlocked.
        stack.ServerReceived = size => Interlocked.Exchange(ref got, size);
        for (int i = 0; i < 5; i++)
        {
            Interlocked.Exchange(ref got, 0);
            byte[] payload = new byte[LargeSize];
            // With byte 7 this makes the id 0x7F000000000000FF, far past the tracker's capacity,
            // so Arrived ignores the echo of this message.
            payload[0] = 0xFF;
            payload[7] = 0x7F;
            var clock = Stopwatch.StartNew();
            stack.Send(payload);
            WaitFor(stack, () => Interlocked.Read(ref got) >= LargeSize, TimeSpan.FromSeconds(10));
            times.Add(clock.Elapsed.TotalMilliseconds);
            // The server still sends the whole message back; the pause gives that time to finish
            // before the next run.
            Thread.Sleep(100);
        }

        stack.ServerReceived = null;
        // Five runs, so index 2. A run that gave up counts with its 10 seconds.
        return times.Order().ElementAt(times.Count / 2);
    }

    private static Impaired MeasureImpaired(Func<IEchoStack> make, LinkConditions link)
    {
        const int messages = 300;
        const int warmup = 20;
        IEchoStack stack = make();
        var tracker = new EchoTracker(warmup + messages);
        stack.Echoed = tracker.Arrived;
        ImpairmentProxy? proxy = null;
        // Start hands the server's endpoint to the lambda, which puts the proxy in front and
        // returns its address for the client. The proxy is therefore set once Start returns. Every
        // stack gets the same seed.
        stack.Start(server => (proxy = new ImpairmentProxy(server, seed: 42)).EndPoint);
        try
        {
            // A session exchanges a few messages (login, clock) over the link's delay before loss strikes.
            proxy!.Conditions = link with { Loss = 0, Duplicate = 0 };
            for (int i = 0; i < warmup; i++)
            {
                stack.Send(tracker.Payload(i, stack.PayloadFor(32)));
                WaitFor(stack, () => tracker.HasArrived(i), TimeSpan.FromSeconds(2));
            }

            proxy.Conditions = link;
            // Read after the warm-up, so its resends are left out.
            long resendsBefore = stack.Resends;
            var pace = Stopwatch.StartNew();
            for (int i = warmup; i < warmup + messages; i++)
            {
                stack.Send(tracker.Payload(i, stack.PayloadFor(32)));
                // Message n is followed by a wait until n x 5 ms from the start, so 300 messages
                // take 1.5 seconds. Measuring from the start keeps one long sleep from delaying
                // all later sends.
                while (pace.Elapsed.TotalMilliseconds < (i - warmup + 1) * 5.0)
                {
                    stack.Pump();
                    Thread.Sleep(1);
                }
            }

            // The count includes the 20 warm-up echoes, so 320 are awaited, for a minute at most.
            WaitFor(stack, () => tracker.Echoed >= warmup + messages, TimeSpan.FromSeconds(60));
            double[] trips = tracker.RoundTrips(warmup, messages);
            bool ordered = tracker.OutOfOrder == 0 && tracker.Duplicates == 0;
            // 317 echoes in all make (317 - 20) / 300, or 99 % complete. Round trips come in
            // microseconds and are divided by 1000 for milliseconds.
            return new Impaired(
                stack.Name + (ordered ? "" : " (order broken)"),
                (tracker.Echoed - warmup) / (double)messages,
                EchoTracker.Percentile(trips, 0.99) / 1000,
                (stack.Resends - resendsBefore) / (double)messages);
        }
        finally
        {
            stack.Dispose();
            proxy?.Dispose();
        }
    }

    /// <summary>
    /// Pumps while it waits, since our client gets its echoes only through Update. Running into the
    /// limit is not reported; callers see it in their counters.
    /// </summary>
    private static void WaitFor(IEchoStack stack, Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < limit)
        {
            stack.Pump();
            Thread.SpinWait(10);
        }
    }

    /// <summary>
    /// Keeps the decimal point the same whatever the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private sealed record Row(string Name, double P50, double P99, Rate Small, Rate Big, double LargeMs, double AllocPerMessage);

    /// <summary>Echoes per second, datagrams per second (both ends, acknowledgements and resends included), resends per echo.</summary>
    private sealed record Rate(double Messages, double Datagrams, double Resends);

    private sealed record Impaired(string Name, double Complete, double P99Ms, double ResendsPerMessage);
}

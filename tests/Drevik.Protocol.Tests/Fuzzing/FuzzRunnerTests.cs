/*
 * Checks the fuzzing harness itself, with no real parser involved. One test draws inputs from
 * fuzzers to show that the seed alone decides the sequence. The other wraps a deliberately broken
 * action from a shared table in a target and expects the runner to report that fault under the
 * table's key, while a declared refusal is merely counted.
 */
using Drevik.Testing.Fuzzing;

namespace Drevik.Protocol.Tests.Fuzzing;

/// <summary>The fuzzer replays from its seed, and the runner catches each kind of fault a parser can have.</summary>
public class FuzzRunnerTests
{
    private static readonly byte[][] s_corpus = [[1, 2, 3, 4], [0x0A, 0x02, 0x41, 0x42]];

    private static readonly Dictionary<string, Action<byte[]>> s_faults = new()
    {
        ["NullReferenceException"] = input =>
        {
            // Both corpus entries are four bytes long, so this fault needs an input the fuzzer has
            // grown.
            string? text = input.Length > 5 ? null : "";
            _ = text!.Length;
        },
        ["allocation"] = input => GC.KeepAlive(new byte[1 << 20]),
        ["hang"] = input =>
        {
            if (input.Length > 40)
            {
                Thread.Sleep(Timeout.Infinite);
            }
        },
    };

    public static TheoryData<string> Faults => new(s_faults.Keys);

    [Fact]
    public void Next_SameSeed_GivesTheSameInputs()
    {
        var first = new Fuzzer(s_corpus, seed: 5);
        var second = new Fuzzer(s_corpus, seed: 5);
        var other = new Fuzzer(s_corpus, seed: 6);

        byte[][] inputs = [.. Enumerable.Range(0, 200).Select(_ => first.Next())];

        Assert.Equal(inputs, Enumerable.Range(0, 200).Select(_ => second.Next()));
        Assert.NotEqual(inputs, Enumerable.Range(0, 200).Select(_ => other.Next()));
        Assert.Contains(inputs, input => !s_corpus.Any(valid => valid.SequenceEqual(input)));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Run_FaultyParser_IsAFinding(string kind)
    {
        Action<byte[]> fault = s_faults[kind];
        var target = new FuzzTarget("faulty", s_corpus, input =>
        {
            if (input.Length > 0 && input[0] == 0xFF)
            {
                throw new InvalidDataException("refused");
            }

            // Runs after the refusal check, so an input starting with 0xFF never reaches the
            // fault. The 1 MiB allocation exceeds the allowance of 4096 + 16 bytes per input byte
            // until an input reaches 65,280 bytes.
            fault(input);
        }, e => e is InvalidDataException, size => 4096 + 16L * size);

        FuzzReport report = FuzzRunner.Run(target, count: 2000, seed: 1, TimeSpan.FromMilliseconds(500));

        Assert.NotEmpty(report.Findings);
        Assert.All(report.Findings, finding => Assert.Equal(kind, finding.Kind));
        Assert.True(report.Outcomes.GetValueOrDefault(nameof(InvalidDataException)) > 0, "refusals are counted, not found");
    }
}

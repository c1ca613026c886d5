namespace Drevik.Testing.Fuzzing;

/// <summary>One parser under the fuzzer: its valid inputs, how it is fed, and what it may throw.</summary>
/// <param name="Name">What the bench runner calls it.</param>
/// <param name="Corpus">Valid inputs the mutations start from.</param>
/// <param name="Parse">Feeds one input to the parser.</param>
/// <param name="IsRefusal">The exceptions the parser documents as its way of refusing an input.</param>
/// <param name="AllocationBound">The most bytes one input of the given size may make the parser allocate.</param>
public sealed record FuzzTarget(
    string Name,
    IReadOnlyList<byte[]> Corpus,
    Action<byte[]> Parse,
    Func<Exception, bool> IsRefusal,
    Func<int, long> AllocationBound);

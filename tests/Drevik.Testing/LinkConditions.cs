namespace Drevik.Testing;

/// <summary>What a <see cref="LossyLink"/> does to each datagram; probabilities from 0 to 1, times in milliseconds.</summary>
public sealed record LinkConditions
{
    public static readonly LinkConditions Perfect = new();

    /// <summary>Every datagram is lost.</summary>
    public static readonly LinkConditions Dead = new() { Loss = 1 };

    public double Loss { get; init; }

    public double Duplicate { get; init; }

    /// <summary>Share of datagrams held back by <see cref="ReorderDelayMs"/>, so later ones overtake them.</summary>
    public double Reorder { get; init; }

    public double DelayMs { get; init; }

    /// <summary>Extra delay drawn evenly from 0 to this, per datagram.</summary>
    public double JitterMs { get; init; }

    public double ReorderDelayMs { get; init; } = 5;
}

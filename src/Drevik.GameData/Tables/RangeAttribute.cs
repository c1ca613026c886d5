namespace Drevik.Data.Tables;

/// <summary>
/// The value must lie between <see cref="Min"/> and <see cref="Max"/>, both included: a number the game computes
/// with stays where its sums, loops and allocations are sound, whichever copy of the tables it came from.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}

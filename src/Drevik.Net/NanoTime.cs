namespace Drevik.Net;

/// <summary>
/// A signed count of nanoseconds: a duration, a reading of the local monotonic clock, or a server time.
/// Which of the three a value is follows from where it is used.
/// </summary>
public readonly struct NanoTime : IEquatable<NanoTime>, IComparable<NanoTime>, IComparable
{
    public NanoTime(long ticks) => Ticks = ticks;

    /// <summary>Nanoseconds; one tick is one nanosecond.</summary>
    public long Ticks { get; }

    public double AsSeconds => Ticks / 1e9;

    public static NanoTime FromTicks(long ticks) => new(ticks);

    /// <summary>Seconds to ticks, truncated toward zero.</summary>
    public static NanoTime Seconds(double sec) => new((long)(sec * 1e9));

    /// <summary>From 100-nanosecond units, as <see cref="DateTime.Ticks"/> counts them.</summary>
    public static NanoTime FromDateTimeTicks(long ticks) => new(ticks * 100);

    public static NanoTime Min(NanoTime a, NanoTime b) => a.Ticks <= b.Ticks ? a : b;

    public static NanoTime Max(NanoTime a, NanoTime b) => a.Ticks >= b.Ticks ? a : b;

    public static NanoTime operator +(NanoTime a, NanoTime b) => new(unchecked(a.Ticks + b.Ticks));

    public static NanoTime operator -(NanoTime a, NanoTime b) => new(unchecked(a.Ticks - b.Ticks));

    public static bool operator <(NanoTime a, NanoTime b) => a.Ticks < b.Ticks;

    public static bool operator <=(NanoTime a, NanoTime b) => a.Ticks <= b.Ticks;

    public static bool operator >(NanoTime a, NanoTime b) => a.Ticks > b.Ticks;

    public static bool operator >=(NanoTime a, NanoTime b) => a.Ticks >= b.Ticks;

    public static bool operator ==(NanoTime a, NanoTime b) => a.Ticks == b.Ticks;

    public static bool operator !=(NanoTime a, NanoTime b) => a.Ticks != b.Ticks;

    public int CompareTo(NanoTime other) => Ticks.CompareTo(other.Ticks);

    /// <summary>1 when <paramref name="obj"/> is no <see cref="NanoTime"/>, else the comparison of the ticks.</summary>
    public int CompareTo(object? obj) => obj is NanoTime other ? Math.Sign(CompareTo(other)) : 1;

    public bool Equals(NanoTime other) => Ticks == other.Ticks;

    public override bool Equals(object? obj) => obj is NanoTime other && Equals(other);

    public override int GetHashCode() => unchecked((int)Ticks ^ (int)(Ticks >> 32));
}

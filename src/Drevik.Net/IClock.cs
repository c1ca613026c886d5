namespace Drevik.Net;

/// <summary>
/// A source of <see cref="NanoTime"/> readings. Production code reads <see cref="SystemClock"/>;
/// tests drive time-outs and resends with a clock they move by hand.
/// </summary>
public interface IClock
{
    NanoTime Now { get; }
}

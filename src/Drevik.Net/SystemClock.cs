namespace Drevik.Net;

/// <summary>The <see cref="IClock"/> over <see cref="NanoClock"/>.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    private SystemClock()
    {
    }

    public NanoTime Now => NanoClock.Now;
}

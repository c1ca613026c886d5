namespace Drevik.Net;

/// <summary>
/// Refuses enumeration values a message must not carry, so a body with one fails to decode and is dropped
/// instead of reaching game code.
/// </summary>
public static class EnumCheck
{
    /// <remarks>Zero is what an absent field reads as, so it always passes.</remarks>
    public static void Defined<T>(T value)
        where T : struct, Enum
    {
        if (!Enum.IsDefined(value) && !EqualityComparer<T>.Default.Equals(value, default))
        {
            throw new InvalidDataException($"{typeof(T).Name} has no value {value:D}");
        }
    }

    public static void Flags<T>(T value)
        where T : struct, Enum
    {
        if ((Convert.ToUInt64(value) & ~FlagBits<T>.All) != 0)
        {
            throw new InvalidDataException($"{typeof(T).Name} has no bits {value:D}");
        }
    }

    private static class FlagBits<T>
        where T : struct, Enum
    {
        public static readonly ulong All = Enum.GetValues<T>().Aggregate(0UL, (bits, v) => bits | Convert.ToUInt64(v));
    }
}

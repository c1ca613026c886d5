/*
 * Holds a 2D vector for the wire, which ProtocolExt converts to and from the engine's type.
 */
using ProtoBuf;

namespace Drevik.Protocol;

/// <summary>A 2D vector embedded in messages.</summary>
[ProtoContract]
public sealed record Vector2
{
    public Vector2()
    {
    }

    public Vector2(float x, float y)
    {
        X = x;
        Y = y;
    }

    /// <summary>
    /// A new instance per read, so changing one leaves later reads at zero.
    /// </summary>
    public static Vector2 Zero => new();

    public static Vector2 XAxis => new(1, 0);

    public static Vector2 YAxis => new(0, 1);

    [ProtoMember(1)]
    public float X { get; set; }

    [ProtoMember(2)]
    public float Y { get; set; }
}

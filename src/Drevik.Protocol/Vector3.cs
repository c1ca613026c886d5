/*
 * Holds a 3D vector for the wire, which ProtocolExt converts to and from the engine's type.
 */
using ProtoBuf;

namespace Drevik.Protocol;

/// <summary>A 3D vector embedded in messages.</summary>
[ProtoContract]
public sealed record Vector3
{
    /// <summary>
    /// Used by protobuf-net before it sets members; omitted components stay 0.
    /// </summary>
    public Vector3()
    {
    }

    public Vector3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>
    /// A new instance per read, so a caller may change its copy.
    /// </summary>
    public static Vector3 Zero => new();

    public static Vector3 XAxis => new(1, 0, 0);

    public static Vector3 YAxis => new(0, 1, 0);

    public static Vector3 ZAxis => new(0, 0, 1);

    [ProtoMember(1)]
    public float X { get; set; }

    [ProtoMember(2)]
    public float Y { get; set; }

    [ProtoMember(3)]
    public float Z { get; set; }
}

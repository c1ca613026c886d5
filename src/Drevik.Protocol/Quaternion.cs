/*
 * Holds a rotation as four numbered floats for the wire; ProtocolExt converts it to and from the
 * engine's type.
 */
using ProtoBuf;

namespace Drevik.Protocol;

/// <summary>A rotation embedded in messages.</summary>
[ProtoContract]
public sealed record Quaternion
{
    /// <summary>
    /// Lets protobuf-net create the record before filling it; W stays 0 here, so this is not
    /// Identity.
    /// </summary>
    public Quaternion()
    {
    }

    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>Takes X, Y and Z from <paramref name="xyz"/>.</summary>
    public Quaternion(Vector3 xyz, float w)
        : this(xyz.X, xyz.Y, xyz.Z, w)
    {
    }

    /// <summary>
    /// A new instance per read, because the setters make it mutable.
    /// </summary>
    public static Quaternion Identity => new(0, 0, 0, 1);

    [ProtoMember(1)]
    public float X { get; set; }

    [ProtoMember(2)]
    public float Y { get; set; }

    [ProtoMember(3)]
    public float Z { get; set; }

    [ProtoMember(4)]
    public float W { get; set; }
}

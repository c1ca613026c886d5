/*
 * Checks the protocol's vector and quaternion records: their constants, their equality by
 * component, and their conversion to and from the System.Numerics types. Each test builds its own
 * values and shares no state. Together they fix that a changed constant does not leak to the next
 * reader and that an absent record still converts to a usable value.
 */
using Numerics = System.Numerics;

namespace Drevik.Protocol.Tests;

public class ValueRecordTests
{
    [Fact]
    public void Constants_AreFreshRecords()
    {
        // Writing to the records just read would spoil the asserts below if Zero or Identity
        // handed out one shared instance.
        Vector3 first = Vector3.Zero;
        first.X = 5;
        Quaternion rotation = Quaternion.Identity;
        rotation.W = 0;

        Assert.Equal(new Vector3(0, 0, 0), Vector3.Zero);
        Assert.Equal(new Quaternion(0, 0, 0, 1), Quaternion.Identity);
        Assert.NotSame(Vector2.XAxis, Vector2.XAxis);
    }

    [Fact]
    public void Constants_HaveTheirComponents()
    {
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)], [Vector2.Zero, Vector2.XAxis, Vector2.YAxis]);
        Assert.Equal(
            [new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1)],
            [Vector3.XAxis, Vector3.YAxis, Vector3.ZAxis]);
        Assert.Equal(new Quaternion(1, 2, 3, 4), new Quaternion(new Vector3(1, 2, 3), 4));
    }

    [Fact]
    public void Conversions_CopyComponentsOneToOne()
    {
        // Components differ in size and sign, so a swapped pair or a lost minus breaks the
        // equality.
        Assert.Equal(new Vector2(1, -2), new Numerics.Vector2(1, -2).ToProto());
        Assert.Equal(new Vector3(1, -2, 3), new Numerics.Vector3(1, -2, 3).ToProto());
        Assert.Equal(new Quaternion(1, -2, 3, -4), new Numerics.Quaternion(1, -2, 3, -4).ToProto());
        Assert.Equal(new Numerics.Vector2(1, -2), new Vector2(1, -2).ToEngine());
        Assert.Equal(new Numerics.Vector3(1, -2, 3), new Vector3(1, -2, 3).ToEngine());
        Assert.Equal(new Numerics.Quaternion(1, -2, 3, -4), new Quaternion(1, -2, 3, -4).ToEngine());
    }

    [Fact]
    public void ToEngine_OfAnAbsentRecord_IsZeroOrNoRotation()
    {
        Assert.Equal(Numerics.Vector2.Zero, ((Vector2?)null).ToEngine());
        Assert.Equal(Numerics.Vector3.Zero, ((Vector3?)null).ToEngine());
        // A missing rotation becomes (0, 0, 0, 1), since an all-zero quaternion does not describe
        // a rotation.
        Assert.Equal(Numerics.Quaternion.Identity, ((Quaternion?)null).ToEngine());
    }
}

using Drevik.Protocol.Match;

namespace Drevik.Protocol.Tests.Match;

public class PhysUpdateBundleTests
{
    [Fact]
    public void Bundle_IsTheUpdatesBackToBack()
    {
        PhysUpdate[] updates = [.. Enumerable.Range(0, 200).Select(i => Update(i))];
        var bundle = new PhysUpdateBundle { Updates = updates };
        var bytes = new byte[bundle.SizeSerialized];

        bundle.Write(bytes);

        Assert.Equal(200 * PhysUpdate.SizeSerialized, bytes.Length);
        var singles = new PhysUpdate[updates.Length];
        for (int i = 0; i < updates.Length; i++)
        {
            var single = new byte[PhysUpdate.SizeSerialized];
            updates[i].Write(single);
            Assert.Equal(single, bytes.AsSpan(i * PhysUpdate.SizeSerialized, PhysUpdate.SizeSerialized).ToArray());
            singles[i] = PhysUpdate.Read(single);
        }

        Assert.Equal(singles, PhysUpdateBundle.Read(bytes).Updates);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    [InlineData(15, 1)]
    [InlineData(31, 2)]
    [InlineData(44, 2)]
    [InlineData(45, 3)]
    public void Read_DecodesWholeUpdatesAndIgnoresTheRest(int length, int count)
    {
        byte[] bytes = [.. Enumerable.Range(0, length).Select(i => (byte)(i / PhysUpdate.SizeSerialized + 1))];

        PhysUpdate[] updates = PhysUpdateBundle.Read(bytes).Updates;

        Assert.Equal(Enumerable.Range(1, count).Select(id => (byte)id), updates.Select(u => u.ID));
    }

    [Fact]
    public void EmptyBundle_HasAnEmptyBody()
    {
        Assert.Equal(0, new PhysUpdateBundle().SizeSerialized);
        new PhysUpdateBundle().Write([]);
    }

    private static PhysUpdate Update(int i) => new()
    {
        ID = (byte)i, Timestamp = (uint)(i * 20_000), X = i - 100, Y = i / 64f, Z = -i, RotY = i - 180, RotX = 45,
    };
}

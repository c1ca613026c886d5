/*
 * Feeds a codec hand-made GainedItemBundle bodies and checks that 100 levels of nesting decode
 * while 100,000 end in one warning and no dispatched message. Nested writes the bytes directly, so
 * building the hostile body needs no recursion either.
 */
using Drevik.Protocol.Progression;
using Drevik.Testing;

namespace Drevik.Protocol.Tests.Progression;

/// <summary>Bundles nest to any depth a real reward needs, but a hostile body must not exhaust the stack.</summary>
public class BundleContentNestingTests
{
    [Fact]
    public void Receive_DeeplyNestedBundles_Decode()
    {
        var codec = new CatalogueCodec();

        codec.Receive(Body.Frame(typeof(GainedItemBundle), Nested(100)));

        var message = Assert.IsType<GainedItemBundle>(Assert.Single(codec.Dispatched));
        int depth = 0;
        for (BundleContent? content = Assert.Single(message.Content); content is not null; content = content.Bundles.SingleOrDefault())
        {
            depth++;
        }

        // The outer Content entry counts as one, and the 100 nested bundles follow it.
        Assert.Equal(101, depth);
        codec.Log.AssertNoProblems();
    }

    [Fact]
    public void Receive_BundlesNestedBeyondTheDecoderDepthLimit_IsLoggedAndDropped()
    {
        var codec = new CatalogueCodec();

        codec.Receive(Body.Frame(typeof(GainedItemBundle), Nested(100_000)));

        Assert.Empty(codec.Dispatched);
        RecordingLogger.LogLine line = Assert.Single(codec.Log.Lines);
        Assert.Equal(RecordingLogger.Level.Warning, line.Severity);
        Assert.Null(line.Exception);
    }

    // Content (field 2) holding a bundle whose Bundles (field 3) nest `depth` levels, built outside in.
    private static byte[] Nested(int depth)
    {
        var lengths = new int[depth + 1];
        // Lengths are worked out from the innermost level, as each prefix needs the size of what
        // it encloses: 0, 2, 4 and so on up to 128 at level 64, then 131, since 128 takes a
        // two-byte varint.
        for (int i = 1; i <= depth; i++)
        {
            lengths[i] = 1 + Varint(lengths[i - 1]).Length + lengths[i - 1];
        }

        var body = new List<byte> { 0x12 };
        body.AddRange(Varint(lengths[depth]));
        for (int i = depth; i >= 1; i--)
        {
            body.Add(0x1A);
            body.AddRange(Varint(lengths[i - 1]));
        }

        return [.. body];
    }

    private static byte[] Varint(int value)
    {
        var bytes = new List<byte>();
        // Writes seven bits at a time, lowest first, with the high bit set while more follow: 128
        // becomes 80 01 in hex.
        for (; value >= 0x80; value >>= 7)
        {
            bytes.Add((byte)(value | 0x80));
        }

        bytes.Add((byte)value);
        return [.. bytes];
    }
}

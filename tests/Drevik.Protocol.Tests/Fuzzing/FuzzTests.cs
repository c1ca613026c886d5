using Drevik.Testing.Fuzzing;

namespace Drevik.Protocol.Tests.Fuzzing;

/// <summary>
/// A short seeded fuzz run of the message codec and the movement records, and the inputs earlier runs found,
/// each of which once threw something other than a refusal.
/// </summary>
public class FuzzTests
{
    private static readonly Dictionary<string, FuzzTarget> s_targets =
        new[] { FuzzTargets.MessageBody, FuzzTargets.LargePacketPieces, FuzzTargets.Movement }.ToDictionary(target => target.Name);

    public static TheoryData<string> Targets => new(s_targets.Keys);

    [Theory]
    [MemberData(nameof(Targets))]
    public void ShortRun_FindsNothing(string name)
    {
        FuzzTarget target = s_targets[name];

        FuzzReport report = FuzzRunner.ShortRun(target);

        Assert.Empty(report.Findings);
        Assert.True(report.Accepted >= target.Corpus.Count, "every valid input parses");
    }

    [Theory]
    // A 64-bit field whose tenth varint byte carries bits past 64.
    [InlineData("0029 0890DDFBFFFFFFFFFFFF7F")]
    [InlineData("FE00 08809CE8AFEDFFFFFFFF11")]
    // An address change whose 16-bit port is sent wider.
    [InlineData("FE06 088080BCC1960B10C0C0B802")]
    [InlineData("FE07 0880BCC1070880BCC1960B10070880BCFFFFFFFF0110809CE8AFEDFF01")]
    // An empty embedded record in a body that is written anew.
    [InlineData("001C 0890DDFBFFFFFFFFFFFF01120F0D0000C03F150000C03F1D0000C03F1A0F0D0000C03F150000C03F1D0000C03F22000D0000C03F150000C03F1D0000C03F250000C03F")]
    [InlineData("005B 0A160890DDFBFFFFFFFFFFFF011090DDFBFFFFFFFFFFFF010A000890DDFBFFFFFFFFFFFF011090DDFBFFFFFFFFFFFF01")]
    public void Codec_FoundInput_IsRefusedOrRead(string hex)
    {
        FuzzTarget target = FuzzTargets.MessageBody;

        Exception? thrown = Record.Exception(() => target.Parse(Body.Hex(hex)));

        Assert.True(thrown is null or InvalidDataException, thrown?.ToString());
    }
}

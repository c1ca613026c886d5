/*
 * Feeds framed bodies through the receive path of a real transport base and looks at what it
 * dispatched and logged. The malformed cases must end as a single warning with nothing dispatched,
 * and the odd but readable ones must arrive as a message of the framed type without a logged
 * problem. Body.Frame puts the type's opcode in front, so the bytes reach the parser under test
 * and not the handling of unknown opcodes.
 */
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;
using Drevik.Testing;

namespace Drevik.Protocol.Tests;

/// <summary>Bodies that must not decode: the codec logs each and drops it, and nothing is thrown.</summary>
public class MalformedBodyTests
{
    /// <summary>
    /// Several cases are well-formed varints whose value does not fit the field: AC 02 is 300 for
    /// an 8-bit field, F0 A2 04 is 70000 for a port, and 80 80 04 is 65536, which would turn into a
    /// harmless 0 if cut to 16 bits. In the record cut inside a field, the length 2 ends the record
    /// after 0D 00 although the body goes on, so a parser must respect the inner limit.
    /// </summary>
    private static readonly Dictionary<string, (Type Type, string Hex)> s_cases = new()
    {
        ["truncated varint"] = (typeof(PlayerJoined), "08"),
        ["truncated ten-byte varint"] = (typeof(PlayerJoined), "08 FF FF FF FF"),
        ["text longer than the body"] = (typeof(ChangeInstance), "0A 05 61"),
        ["truncated float"] = (typeof(SpawnCharacter), "2D 00 00"),
        ["embedded record longer than the body"] = (typeof(SpawnCharacter), "1A 05 0D 00"),
        ["embedded record cut inside a field"] = (typeof(SpawnCharacter), "1A 02 0D 00 00 00 80 3F"),
        ["truncated unknown field"] = (typeof(PlayerJoined), "FA 06 01"),
        ["field number 0"] = (typeof(PlayerJoined), "00 01"),
        ["wire type 7"] = (typeof(PlayerJoined), "0F"),
        ["group that does not end"] = (typeof(PlayerJoined), "0B"),
        ["text that is not UTF-8"] = (typeof(ChangeInstance), "0A 02 C3 28"),
        ["8-bit value beyond 255"] = (typeof(SpawnCharacter), "50 AC 02"),
        ["16-bit port beyond 65535"] = (typeof(ChangeServer), "10 F0 A2 04"),
        ["undefined reason"] = (typeof(EndSession), "08 06"),
        ["undefined login status"] = (typeof(LoginResponse), "08 0A"),
        ["undefined match phase"] = (typeof(MatchState), "08 06"),
        ["negative match phase"] = (typeof(MatchState), "08 FF FF FF FF FF FF FF FF FF 01"),
        ["undefined enumeration in an embedded record"] = (typeof(PlayerInfo), "22 02 08 0D"),
        ["undefined enumeration in a list element"] = (typeof(Quests), "0A 02 20 40"),
        ["undefined quest state bit"] = (typeof(QuestStateChanged), "10 40"),
        ["quest state beyond 16 bits"] = (typeof(QuestStateChanged), "10 80 80 04"),
        ["undefined event flag"] = (typeof(Event), "48 02"),
        ["movement update of 14 bytes"] = (typeof(PhysUpdate), "01 00 00 00 00 40 00 40 00 40 00 00 00 00"),
        ["empty movement update"] = (typeof(PhysUpdate), ""),
    };

    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Receive_MalformedBody_IsLoggedAndDropped(string name)
    {
        (Type type, string hex) = s_cases[name];
        // A new codec per case starts with an empty log and dispatch list, so the counts below
        // belong to this body alone.
        var codec = new CatalogueCodec();

        codec.Receive(Body.Frame(type, Body.Hex(hex)));

        Assert.Empty(codec.Dispatched);
        RecordingLogger.LogLine line = Assert.Single(codec.Log.Lines);
        Assert.Equal(RecordingLogger.Level.Warning, line.Severity);
        // A warning without an exception marks an expected refusal; one carrying an exception
        // would fail here.
        Assert.Null(line.Exception);
    }

    /// <remarks>
    /// Odd but readable, as standard parsers read them: a known field in another wire type (a group among
    /// them) is skipped as unknown, a 32-bit field keeps the low 32 bits of a longer varint.
    /// </remarks>
    [Theory]
    [InlineData(typeof(PhysUpdate), "01 00 00 00 00 40 00 40 00 40 00 00 00 00 00")]
    [InlineData(typeof(QuestStateChanged), "10 22")]
    [InlineData(typeof(MatchState), "08 05")]
    [InlineData(typeof(PlayerJoined), "0B 0C")]
    [InlineData(typeof(PlayerJoined), "0A 01 00")]
    [InlineData(typeof(SpawnCharacter), "28 01")]
    [InlineData(typeof(ChangeInstance), "08 01")]
    [InlineData(typeof(PlayerJoined), "08 80 80 80 80 10")]
    public void Receive_WellFormedBody_IsDispatched(Type type, string hex)
    {
        var codec = new CatalogueCodec();

        codec.Receive(Body.Frame(type, Body.Hex(hex)));

        // Checks the type but not the field values.
        Assert.IsType(type, Assert.Single(codec.Dispatched));
        codec.Log.AssertNoProblems();
    }
}

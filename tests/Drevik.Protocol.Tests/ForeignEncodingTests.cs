/*
 * Feeds hand-written protobuf bytes through Body.Decode and compares the outcome with an expected
 * record. Each entry of s_cases pairs a hex string with that record, whose runtime type selects
 * the parser, so a new case needs only a new entry.
 */
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;

namespace Drevik.Protocol.Tests;

/// <summary>Bodies another encoder may produce and we never write; each must read as the same record.</summary>
public class ForeignEncodingTests
{
    /// <summary>
    /// In the first entry, tag 10 is field 2 as a varint: E1 3C gives 0x61 + 0x3C * 128 = 7777, the
    /// port. Tag 08 then brings field 1, though it has the lower number.
    /// </summary>
    private static readonly Dictionary<string, (string Hex, object Expected)> s_cases = new()
    {
        ["fields out of order"] =
            ("10 E1 3C 08 FF 80 80 08", new ChangeServer { Address = 0x0100007F, Port = 7777 }),
        ["packed repeated int32"] = ("3A 02 03 04", new SpawnCharacter { Weapons = [3, 4] }),
        ["packed and unpacked pieces of one field"] = ("3A 01 03 38 04", new SpawnCharacter { Weapons = [3, 4] }),
        ["packed repeated int64"] = ("0A 02 01 02", new ClaimMultipleQuestRewards { QuestIDs = [1, 2] }),
        ["unknown fields of every wire type"] = (
            "78 05 11 01 02 03 04 05 06 07 08 08 07 1A 02 AB CD 25 01 02 03 04",
            new PlayerJoined { ID = 7 }),
        ["unknown field in an embedded record"] =
            ("5A 05 08 01 A0 06 09", new SpawnCharacter { Loadout = [new LoadoutEntry { Slot = 1 }] }),
        ["a scalar field twice: the last wins"] = ("08 01 08 02", new PlayerJoined { ID = 2 }),
        ["an embedded record in two pieces: merged"] = (
            "1A 05 0D 00 00 80 3F 1A 05 15 00 00 00 C0",
            new SpawnCharacter { Position = new Vector3(1, -2, 0) }),
        ["zeros written for plain fields"] = ("0A 00 10 00", new InstanceInfo()),
        ["an empty message written for an empty list element"] = ("0A 00", new Inventory { Items = [new Item()] }),
    };

    /// <summary>
    /// Passes on only the names; the test looks up bytes and record itself, so each case is listed
    /// under a readable string.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Body_DecodesFromForeignEncoding(string name)
    {
        (string hex, object expected) = s_cases[name];

        // Compares member by member, and strict also refuses members or list elements that were
        // not expected.
        Assert.Equivalent(expected, Body.Decode(expected.GetType(), Body.Hex(hex)), strict: true);
    }
}

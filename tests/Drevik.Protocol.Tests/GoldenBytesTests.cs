/*
 * Pins the wire format of message bodies in both directions from one table of named cases. The
 * encoding test runs a message through Body.Encode and compares the result with the hex, and the
 * decoding test runs the same hex through Body.Decode and compares the object. Body picks the
 * catalogue's entry for a registered type and protobuf-net for the others, so both routes can be
 * covered here. Bodies carry no opcode. A change that alters any of these bytes also changes what
 * peers must understand.
 */
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Map;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;

namespace Drevik.Protocol.Tests;

/// <summary>Messages and their exact bodies, worked out by hand from the encoding rules.</summary>
public class GoldenBytesTests
{
    // -1 as int32 or int64: sign-extended to 64 bits, ten varint bytes.
    private const string MinusOne = "FF FF FF FF FF FF FF FF FF 01";

    /// <summary>
    /// Each tag is the field number times eight plus the wire type, so 08 is field 1 as a varint
    /// and 1A is field 3 with a length. Varints hold seven bits per byte, lowest first, with the
    /// top bit set on all but the last: 300 is AC 02 and 7777 is E1 3C. Tags beyond field 15 need
    /// more bytes: A2 06 is 802, which is field 100 with a length. The names serve as test case
    /// names and must be unique, because assigning through the indexer silently replaces an earlier
    /// entry.
    /// </summary>
    private static readonly Dictionary<string, (object Message, string Hex)> s_cases = new()
    {
        // Empty payloads: no fields, or every plain field at its zero value.
        ["InstanceJoined"] = (new InstanceJoined(), ""),
        ["Quit"] = (new Quit(), ""),
        ["Hello"] = (new Hello(), ""),
        ["PlayerJoined with ID 0"] = (new PlayerJoined(), ""),
        ["SpawnCharacter with defaults"] = (new SpawnCharacter(), ""),
        ["ServerShuttingDown with empty text"] = (new ServerShuttingDown { Message = "" }, ""),
        ["EndSession Kicked (value 0)"] = (new EndSession { Reason = EndSession.ReasonCode.Kicked }, ""),
        ["LoginAccount without parameters"] = (new LoginAccount(), ""),

        // Integers.
        ["PlayerJoined"] = (new PlayerJoined { ID = 1 }, "08 01"),
        ["PlayerLeft with negative int32"] = (new PlayerLeft { ID = -1 }, "08" + MinusOne),
        ["TimeSyncResponse with negative int64"] =
            (new TimeSyncResponse { SentAt = 1, ReceiptAt = -1 }, "08 01 10" + MinusOne),
        ["ChangeServer 127.0.0.1:7777"] =
            (new ChangeServer { Address = 0x0100007F, Port = 7777 }, "08 FF 80 80 08 10 E1 3C"),
        ["SpawnCharacter CharacterID 200"] = (new SpawnCharacter { CharacterID = 200 }, "50 C8 01"),

        // Explicit presence: zero is written, absence is not.
        ["LoginResponse ChangeServer with IP 0"] =
            (new LoginResponse { Status = LoginResponse.StatusCode.ChangeServer, IP = 0, Port = 7777 },
                "08 08 20 00 28 E1 3C"),
        ["LoginResponse ChangeServer to 127.0.0.1"] =
            (new LoginResponse { Status = LoginResponse.StatusCode.ChangeServer, IP = 0x0100007F },
                "08 08 20 FF 80 80 08"),
        ["LoginResponse Success"] =
            (new LoginResponse { UserID = 42, Timestamp = 300 }, "10 2A 30 AC 02"),
        ["KillMessage with killer 0"] = (new KillMessage { Victim = 5, Perp = 0 }, "08 05 10 00"),
        ["KillMessage without killer"] = (new KillMessage { Victim = 5 }, "08 05"),
        ["MatchState without end"] = (new MatchState { Phase = MatchPhase.Match }, "08 03"),
        ["MatchState ending at 0"] = (new MatchState { Phase = MatchPhase.Match, EndTimestamp = 0 }, "08 03 10 00"),
        ["EquipItem without item"] = (new EquipItem { Slot = 1 }, "08 01"),
        ["EquippedItemChanged to item 0"] = (new EquippedItemChanged { SlotID = 1, ItemID = 0 }, "08 01 10 00"),
        ["Emote with negative sender"] = (new Emote { Player = -1, EmoteID = 4 }, "08" + MinusOne + "10 04"),

        // Field-number order with gaps; optional bools, false included.
        ["HealthChange"] = (new HealthChange
        {
            TargetPlayer = 7, Delta = -25, SourcePlayer = 3, Weapon = 2, Headshot = true, Negated = false,
            Timestamp = 300,
        }, "08 07 18 03 20 02 28 E7 FF FF FF FF FF FF FF FF 01 30 01 38 00 40 AC 02"),
        ["Leaderboard"] = (new Leaderboard
        {
            Type = LeaderboardType.Wins, TotalEntries = 150,
            TopLeaderboard = [new LeaderboardEntry { Rank = 1, UserID = 9, Name = "x" }],
            NearLeaderboard = [new LeaderboardEntry()],
        }, "0A 07 08 01 10 09 1A 01 78 12 00 18 02 28 96 01"),

        // Text and bytes.
        ["DebugMessage with UTF-8 text"] = (new DebugMessage { Message = "é" }, "0A 02 C3 A9"),
        ["JoiningInstance"] = (new JoiningInstance { InstanceID = "arena#2", FrameBaseTick = 300 },
            "0A 07 61 72 65 6E 61 23 32 10 AC 02"),
        ["LoginAccount"] = (new LoginAccount
        {
            ID = [1, 2], Signature = [3], BuildKey = "k",
            Parameters = [new LoginAccount.Parameter { Name = "a", Value = "b" }],
        }, "0A 02 01 02 12 01 03 1A 01 6B A2 06 06 0A 01 61 12 01 62"),

        // Embedded records and floats (fixed32, little-endian).
        ["SpawnCharacter"] = (new SpawnCharacter
        {
            PlayerID = 1, Position = new Vector3(1, -2, 0.5f), Orientation = Vector2.Zero, Health = 100,
            Weapon = 0, Weapons = [3, 0, -1],
            Loadout = [new LoadoutEntry { Slot = 1, ItemTypeID = 70001 }], InvulnerableUntil = 0,
        }, "08 01 1A 0F 0D 00 00 80 3F 15 00 00 00 C0 1D 00 00 00 3F 22 00 2D 00 00 C8 42 30 00"
            + "38 03 38 00 38" + MinusOne + "5A 06 08 01 10 F1 A2 04 60 00"),
        ["SpawnFlag at the origin"] = (new SpawnFlag { Team = 2, Position = Vector3.Zero, IsAtSpawn = true },
            "08 02 12 00 18 01"),
        ["ShootHook with identity rotation"] = (new ShootHook { PlayerID = 1, Rotation = Quaternion.Identity },
            "08 01 22 05 25 00 00 80 3F"),
        ["PlayerInfo"] = (new PlayerInfo
        {
            Statistics = [new Statistic { Type = StatisticType.Kills, Value = 3 }], Rating = 1.5f,
            Loadout = [new LoadoutEntry { Slot = 2 }],
        }, "22 04 08 01 10 03 2D 00 00 C0 3F 42 02 08 02"),
        ["GainedItemBundle with nested bundle"] = (new GainedItemBundle
        {
            Content =
            [
                new BundleContent
                {
                    // Fields go out in number order, not in the order set here: Item is field 2
                    // (six bytes with its tag and length), Bundles is field 3 (four bytes) and
                    // BundleID is field 4 (two bytes). That makes the 12 bytes announced by the
                    // outer 0C.
                    BundleID = 5, Item = new BundleItem { TypeID = 3, Count = 10 },
                    Bundles = [new BundleContent { BundleID = 6 }],
                },
            ],
        }, "12 0C 12 04 08 03 10 0A 1A 02 20 06 20 05"),

        // Unpacked repeated scalars: one tag per element.
        ["InboxMessage"] = (new InboxMessage
        {
            ID = 1, Fields = [new MessageField { Key = "title", Value = "Hi" }], Attachments = [7, 8],
        }, "08 01 22 0B 0A 05 74 69 74 6C 65 12 02 48 69 28 07 28 08"),
        ["ClaimMultipleQuestRewards"] = (new ClaimMultipleQuestRewards { QuestIDs = [1, -1] },
            "08 01 08" + MinusOne),

        // Enumerations and flag enumerations.
        ["EndSession Timeout"] = (new EndSession { Reason = EndSession.ReasonCode.Timeout }, "08 02"),
        ["MatchMakingCanceled"] = (new MatchMakingCanceled { Reason = MatchMakingCancelReason.Request }, "08 03"),
        ["NameChangeRejected"] = (new NameChangeRejected
        {
            Reason = NameChangeRejected.RejectionReason.InvalidCharacter, DisallowedCharacter = 0x263A,
        }, "08 02 18 BA 4C"),
        ["QuestStateChanged Complete and Seen"] =
            (new QuestStateChanged { QuestID = 1, State = QuestState.Complete | QuestState.Seen }, "08 01 10 22"),
        ["Event seen"] = (new Event { EventID = 1, Flags = EventFlags.Seen }, "08 01 48 01"),

        // Map records keep their packed and zig-zag fields.
        ["GeometryLayer"] = (new GeometryLayer { Positions = [1, -2], Triangles = [-1, 1] },
            "1A 08 00 00 80 3F 00 00 00 C0 22 02 01 02"),
    };

    /// <summary>
    /// Hands the tests the names alone, since a string is something xUnit can serialise and show as
    /// a separate case. The tests look the message up again by name.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    /// <summary>
    /// Guards what the encoder writes and what it leaves out. A plain field at zero vanishes, but a
    /// zero in a field with explicit presence or inside a list stays: Weapons = [3, 0, -1] gives 38
    /// 03, 38 00 and then 38 with ten bytes. An element with nothing but defaults still leaves its
    /// tag and a zero length, as 12 00 does in the leaderboard case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Message_EncodesToGoldenBytes(string name)
    {
        (object message, string hex) = s_cases[name];

        // Body.Hex strips the spaces, which is why the table may join "08" and MinusOne without
        // one. Both sides are turned back into hex text so that a failure shows readable bytes.
        Assert.Equal(Convert.ToHexString(Body.Hex(hex)), Convert.ToHexString(Body.Encode(message)));
    }

    /// <summary>
    /// The reverse direction catches losses the encoder cannot show. The body 08 05 must leave the
    /// killer null while 08 05 10 00 must set it to 0, and an empty body must give empty text for
    /// ServerShuttingDown, not null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Message_DecodesFromGoldenBytes(string name)
    {
        (object message, string hex) = s_cases[name];

        // Compares public members recursively, so the message classes need no Equals of their own.
        // Strict mode also rejects members or list elements that are present on just one side.
        Assert.Equivalent(message, Body.Decode(message.GetType(), Body.Hex(hex)), strict: true);
    }
}

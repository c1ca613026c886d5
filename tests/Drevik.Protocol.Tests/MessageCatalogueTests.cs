/*
 * Pins the catalogue of game messages against a table written out by hand: which opcode belongs to
 * which type, in what order they are registered and which are marked as debug messages. The order
 * test compares the table with the entries of a fresh CatalogueCodec, while the attribute test
 * reads the types themselves by reflection. Further tests send default messages through the
 * codec's entries, register the catalogue a second time, or let a foreign type take an opcode
 * first. A test that needs a codec builds its own, so no registration carries over to another.
 */
using System.Reflection;
using Drevik.Net;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;
using Drevik.Testing;
using ProtoBuf;

namespace Drevik.Protocol.Tests;

/// <summary>
/// The s_expected table is the contract: a new message needs a row at the very place where Register
/// adds it, or the order test fails even if its opcode is right. Opcodes have gaps, such as 2, 4,
/// 5, 9, so a row's number does not follow from its position.
/// </summary>
public class MessageCatalogueTests
{
    // Instance block, transport block, account block, then game messages by ascending opcode.
    private static readonly (ushort Opcode, Type Type, bool Debug)[] s_expected =
    [
        (0xFC00, typeof(PlayerJoined), false),
        (0xFC01, typeof(PlayerLeft), false),
        (0xFC02, typeof(ChangeInstance), true),
        (0xFC03, typeof(JoiningInstance), false),
        (0xFC04, typeof(InstanceInfo), false),
        (0xFC05, typeof(InstanceJoined), false),
        (0xFC06, typeof(InstanceLoaded), false),
        (0xFC07, typeof(DebugChangeTimeOffset), true),
        (0xFC08, typeof(DebugTimeOffset), false),

        (0xFE00, typeof(TimeSyncRequest), false),
        (0xFE01, typeof(TimeSyncResponse), false),
        (0xFE02, typeof(KeepAlive), false),
        (0xFE03, typeof(EndSession), false),
        (0xFE04, typeof(LargePacket), false),
        (0xFE05, typeof(Quit), false),
        (0xFE06, typeof(ChangeServer), false),
        (0xFE07, typeof(UpdateAddress), false),

        (0xFD00, typeof(CreateAccount), false),
        (0xFD01, typeof(AccountCreated), false),
        (0xFD02, typeof(LoginAccount), false),
        (0xFD03, typeof(LoginResponse), false),
        (0xFD04, typeof(Hello), false),

        (2, typeof(DebugMessage), false),
        (4, typeof(SpawnCharacter), false),
        (5, typeof(PhysUpdate), false),
        (9, typeof(Shoot), false),
        (10, typeof(HealthChange), false),
        (14, typeof(KillMessage), false),
        (15, typeof(StartMatch), true),
        (17, typeof(TeamAssignment), false),
        (19, typeof(TeamScore), false),
        (21, typeof(MatchResult), false),
        (22, typeof(DespawnCharacter), false),
        (23, typeof(SelectWeapon), false),
        (24, typeof(SpawnFlag), false),
        (25, typeof(PickupFlag), false),
        (26, typeof(FlagPickedUp), false),
        (27, typeof(PlayerScored), false),
        (28, typeof(ShootHook), false),
        (29, typeof(DisengageHook), false),
        (30, typeof(DebugEndMatch), true),
        (31, typeof(PlayerInfo), false),
        (32, typeof(SetName), false),
        (33, typeof(DebugForceStart), true),
        (34, typeof(FindMatch), false),
        (36, typeof(CollectWeapon), false),
        (37, typeof(DropWeapon), false),
        (38, typeof(ChangeAmmo), false),
        (39, typeof(SpawnCollectable), false),
        (40, typeof(PickUpCollectable), false),
        (41, typeof(RemoveCollectable), false),
        (42, typeof(CollectableState), false),
        (43, typeof(MatchFound), false),
        (44, typeof(CancelMatchmaking), false),
        (45, typeof(MatchMakingStatistics), false),
        (46, typeof(RespawnDelay), false),
        (47, typeof(DebugKill), true),
        (48, typeof(NameChanged), false),
        (49, typeof(DebugChangeRating), true),
        (50, typeof(DebugChangeStat), true),
        (51, typeof(PlayerScore), false),
        (53, typeof(NameChangeRejected), false),
        (54, typeof(RequestLeaderboard), false),
        (55, typeof(Leaderboard), false),
        (56, typeof(MatchState), false),
        (58, typeof(CharacterChanged), false),
        (59, typeof(DebugCrashServer), true),
        (60, typeof(DebugMeasureDatabaseLatency), true),
        (61, typeof(SpectateMatch), false),
        (62, typeof(NoMatchToSpectate), false),
        (63, typeof(Emote), false),
        (64, typeof(EmoteThrottled), false),
        (65, typeof(NameSuggestion), false),
        (66, typeof(GenerateNameSuggestion), false),
        (67, typeof(CancelSpectate), false),
        (68, typeof(PhysUpdateBundle), false),
        (69, typeof(DebugSleepServer), true),
        (70, typeof(DebugBenchmarkNativeCall), true),
        (71, typeof(MatchMakingCanceled), false),
        (72, typeof(LeaveMatch), false),
        (73, typeof(DebugLongQuery), true),
        (74, typeof(DebugCleanShutdown), true),
        (75, typeof(ServerShuttingDown), false),
        (76, typeof(GoToPractice), false),
        (77, typeof(Quest), false),
        (78, typeof(RemoveQuest), false),
        (79, typeof(QuestProgressed), false),
        (80, typeof(QuestStateChanged), false),
        (81, typeof(ClaimQuestReward), false),
        (82, typeof(DebugChangeQuestProgress), true),
        (83, typeof(GainedItemBundle), false),
        (84, typeof(Inventory), false),
        (85, typeof(ItemGained), false),
        (86, typeof(ItemStackSizeChanged), false),
        (87, typeof(Event), false),
        (88, typeof(EventStateChanged), false),
        (89, typeof(RemoveEvent), false),
        (90, typeof(EquipItem), false),
        (91, typeof(Loadout), false),
        (92, typeof(DebugGiveItem), true),
        (95, typeof(EquippedItemChanged), false),
        (96, typeof(DebugDeleteItem), true),
        (97, typeof(ItemRemoved), false),
        (98, typeof(Quests), false),
        (99, typeof(AttachHook), false),
        (100, typeof(DebugGiveBundle), false),
        (101, typeof(DebugCompleteQuest), true),
        (103, typeof(DebugGiveQuest), true),
        (104, typeof(SetQuestSeen), false),
        (105, typeof(SetEventSeen), false),
        (106, typeof(EventFlagsChanged), false),
        (107, typeof(ClaimMultipleQuestRewards), false),
        (108, typeof(MultipleQuestStatesChanged), false),
        (109, typeof(MultipleQuestChanges), false),
        (110, typeof(InboxMessage), false),
        (111, typeof(Inbox), false),
        (112, typeof(SetInboxMessageSeen), false),
        (113, typeof(ClaimInboxMessageAttachments), false),
        (114, typeof(InboxMessageAttachmentsClaimed), false),
        (115, typeof(DebugControlMatchmaking), true),
        (116, typeof(DebugSendInboxMessage), true),
        (117, typeof(DebugWipeInbox), true),
        (118, typeof(Offer), false),
        (119, typeof(Offers), false),
        (120, typeof(RemoveOffer), false),
        (121, typeof(PurchaseOffer), false),
        (122, typeof(OfferPurchased), false),
        (127, typeof(DebugGiveLeaderboardPoints), true),
        (128, typeof(Splash), false),
        (129, typeof(SetOfferSeen), false),
        (130, typeof(DebugShowInterstitial), true),
        (131, typeof(ShowInterstitial), false),
        (132, typeof(DebugAddBots), true),
    ];

    [Fact]
    public void Register_ListsEveryMessageOnceInTheFixedOrder()
    {
        var codec = new CatalogueCodec();

        // Compares pair by pair in sequence, so two swapped registrations fail just as a missing
        // or an extra one does.
        Assert.Equal(s_expected.Select(e => (e.Opcode, e.Type)), codec.Entries.Select(e => (e.Opcode, e.Type)));
        // A duplicate that stood in both the table and the catalogue would pass the comparison
        // above, so opcodes and types are each checked for repeats.
        Assert.Equal(codec.Entries.Count, codec.Entries.Select(e => e.Opcode).Distinct().Count());
        Assert.Equal(codec.Entries.Count, codec.Entries.Select(e => e.Type).Distinct().Count());
    }

    [Fact]
    public void EveryMessage_DeclaresItsOpcodeAndDebugFlag_AndNoneSetsNoPrint()
    {
        // The flag cannot be told from a type's name: DebugTimeOffset, DebugMessage and
        // DebugGiveBundle are expected without it.
        foreach ((ushort opcode, Type type, bool debug) in s_expected)
        {
            OpcodeAttribute attribute = type.GetCustomAttribute<OpcodeAttribute>()!;
            // The tuples are equal only if all three parts are, and the constant false demands
            // that NoPrint is unset. The type's name serves as the failure message because the
            // loop would not otherwise tell which row broke.
            Assert.True((opcode, debug, false) == (attribute.Opcode, attribute.Debug, attribute.NoPrint), type.Name);
        }
    }

    [Fact]
    public void Register_Twice_ReturnsTheSameEntries()
    {
        var codec = new CatalogueCodec();

        // The codec already took the catalogue when it was built, so this is the second pass: an
        // opcode held by its own type must be accepted, and the entries must come back the same
        // and in the same order.
        Assert.Equal(codec.Entries, MessageCatalogue.Register(codec));
    }

    [Fact]
    public void Register_WhenAnotherTypeHoldsAnOpcode_FailsWithTheRegistryMessage()
    {
        // The catalogue has to stay out at first, so that Impostor can take 0xFC01 before
        // PlayerLeft asks for it.
        var codec = new CatalogueCodec(register: false);
        codec.RegisterType<Impostor>();

        // PlayerJoined comes first and finds 0xFC00 free; PlayerLeft is second and meets Impostor.
        var error = Assert.Throws<InvalidOperationException>(() => MessageCatalogue.Register(codec));

        // 64513 is 0xFC01 in decimal. An interpolated Type writes its full name, so the nested
        // class appears with its namespace and as MessageCatalogueTests+Impostor.
        Assert.Equal(
            $"Can not register opcode '64513' for '{typeof(PlayerLeft)}' because it is already registered for '{typeof(Impostor)}'",
            error.Message);
    }

    [Fact]
    public void EveryMessage_WithDefaultsRoundTripsThroughItsEntry()
    {
        var codec = new CatalogueCodec();

        foreach (ParserEntry entry in codec.Entries)
        {
            // Needs a public parameterless constructor on every message type; one without it ends
            // the test with a MissingMethodException.
            object message = Activator.CreateInstance(entry.Type)!;
            byte[] body = Body.Encode(message);

            // Compares by content, since the decoded object is another instance. An empty list
            // leaves no bytes in a protocol buffers body, so the decoded message has to get it
            // from its own construction.
            Assert.Equivalent(message, entry.Deserialize(body), strict: true);
        }
    }

    [Fact]
    public void MovementMessages_UseTheCustomEncoding_AndTheRestProtocolBuffers()
    {
        var codec = new CatalogueCodec();

        foreach (ParserEntry entry in codec.Entries)
        {
            bool custom = entry.Type == typeof(PhysUpdate) || entry.Type == typeof(PhysUpdateBundle);
            // Works as an exclusive or: the two movement types must lack the ProtoContract
            // attribute and the others must carry it. Where custom is false, only a defined
            // attribute passes.
            Assert.True(custom != entry.Type.IsDefined(typeof(ProtoContractAttribute)), entry.Type.Name);
        }
    }

    /// <summary>
    /// Claims the opcode of PlayerLeft and enters a codec only where a test registers it by hand.
    /// </summary>
    [ProtoContract]
    [Opcode(0xFC01)]
    private sealed class Impostor;
}

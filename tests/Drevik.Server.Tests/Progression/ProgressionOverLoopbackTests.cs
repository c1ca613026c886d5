/*
 * Runs a real server and real clients against each other and checks that what a client pieces
 * together from messages equals what the server keeps. Join connects a client, says hello and
 * confirms the lobby; its Mirror then applies full states and single changes to Items and Loadout.
 * To test the stored account, a test joins a second time under the same name and compares the new
 * client's full state with the first one's. Messages arrive asynchronously, so a test must wait
 * with RunUntil for the effect of a request before it asserts or sends what depends on it.
 */
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;
using Drevik.Server.Progression;
using Drevik.Testing;
using Inventory = Drevik.Protocol.Progression.Inventory;
using Loadout = Drevik.Protocol.Progression.Loadout;

namespace Drevik.Server.Tests.Progression;

/// <summary>Clients over real loopback UDP keeping a mirror of their account from what the server sends.</summary>
[Collection(SiloCollection.Name)]
public sealed class ProgressionOverLoopbackTests : IDisposable
{
    private const int SlotCharacter = 2;
    private const int SlotHook = 3;
    /// <summary>
    /// These are item type IDs. A new account already holds Brakk and Talon; the tests grant Oriel,
    /// Tamsin and Fluke before they equip them.
    /// </summary>
    private const int Brakk = 1002;
    private const int Talon = 4002;
    private const int Oriel = 1003;
    private const int Tamsin = 1004;
    private const int Fluke = 4003;

    private readonly TempFolder m_folder = new();
    /// <summary>
    /// Filled by Join and disposed after the test. A client that a test joins again under the same
    /// name therefore stays undisposed beside the new one.
    /// </summary>
    private readonly List<Mirror> m_clients = [];

    public void Dispose()
    {
        m_clients.ForEach(client => client.Dispose());
        m_folder.Dispose();
    }

    [Fact]
    public void Hello_SendsTheProfileInventoryAndLoadout_BeforeTheLobbyIsJoined()
    {
        using var server = new LocalServer();
        Mirror client = Join(server, "a");

        PlayerInfo info = Assert.Single(client.Received.OfType<PlayerInfo>());
        Assert.Equal(client.Client.UserID, info.UserID);
        Assert.Equal(Drevik.Data.UserTag.Encode(client.Client.UserID), info.SupportID);
        // Received keeps the order of arrival, so positions in it show what came first. The lower
        // bound of 0 also catches a message that never came, for which FindIndex gives -1.
        int joining = client.Received.FindIndex(message => message is JoiningInstance);
        Assert.All(new[] { typeof(PlayerInfo), typeof(Inventory), typeof(Loadout) },
            type => Assert.InRange(client.Received.FindIndex(type.IsInstanceOfType), 0, joining - 1));
        Assert.Equal(Drevik.Data.GameData.Config[0].DefaultCharacter, client.Loadout[SlotCharacter]);
    }

    [Fact]
    public void ItemsGainedAndEquipped_AreTheSameInTheFullStateAfterAReconnect()
    {
        using var server = new LocalServer(debug: true);
        Mirror client = Join(server, "a");
        client.Send(new DebugGiveItem { TypeID = Tamsin });
        client.Send(new DebugGiveItem { TypeID = Fluke });
        // Equipping needs the item ID the server gave out, and ItemOf throws while the item is not
        // in the mirror yet.
        client.RunUntil(() => client.Holds(Tamsin) && client.Holds(Fluke));
        client.Send(new EquipItem { Slot = SlotCharacter, ItemID = client.ItemOf(Tamsin) });
        client.Send(new EquipItem { Slot = SlotHook, ItemID = client.ItemOf(Fluke) });
        client.RunUntil(() => client.Loadout.GetValueOrDefault(SlotHook) == Fluke && client.Loadout.GetValueOrDefault(SlotCharacter) == Tamsin);

        // The first mirror grew by single changes, while this one is filled from the full state
        // sent at login. Both are sorted by key, since a dictionary promises no order.
        Mirror again = Join(server, "a");

        Assert.Equal(client.Items.OrderBy(pair => pair.Key), again.Items.OrderBy(pair => pair.Key));
        Assert.Equal(client.Loadout.OrderBy(pair => pair.Key), again.Loadout.OrderBy(pair => pair.Key));
        Assert.Equal(Tamsin, again.Loadout[SlotCharacter]);
    }

    [Fact]
    public void EquipsInQuickSuccession_LeaveTheMirrorAsTheServerKeepsIt()
    {
        using var server = new LocalServer(debug: true);
        Mirror client = Join(server, "a");
        client.Send(new DebugGiveItem { TypeID = Oriel });
        client.RunUntil(() => client.Holds(Oriel));
        int changes = 0;
        // Counts beside the mirror's own handler for the same message.
        client.Client.Listen<EquippedItemChanged>(_ => changes++);

        for (int i = 0; i < 20; i++)
        {
            // Even turns equip Brakk and odd ones Oriel, so the last turn, 19, leaves Oriel.
            // Nothing is awaited in between, which puts the requests close together.
            client.Send(new EquipItem { Slot = SlotCharacter, ItemID = client.ItemOf(i % 2 == 0 ? Brakk : Oriel) });
        }

        client.RunUntil(() => changes == 20);
        Mirror again = Join(server, "a");
        Assert.Equal(Oriel, client.Loadout[SlotCharacter]);
        Assert.Equal(Oriel, again.Loadout[SlotCharacter]);
    }

    [Fact]
    public void TheCharacterAndHookEquippedInTheMenu_AreWhatTheOthersSeeInTheNextMatch()
    {
        // The welcome bundle gives every new account a character and a hook besides the defaults.
        using var server = new LocalServer(debug: true);
        Mirror player = Join(server, "a");
        Mirror other = Join(server, "b");
        player.Send(new EquipItem { Slot = SlotCharacter, ItemID = player.ItemOf(Brakk) });
        player.Send(new EquipItem { Slot = SlotHook, ItemID = player.ItemOf(Talon) });
        player.RunUntil(() => player.Loadout.GetValueOrDefault(SlotHook) == Talon && player.Loadout.GetValueOrDefault(SlotCharacter) == Brakk);

        // Both must be in the same match before it starts, or the other client would not see the
        // player spawn.
        EnterMatch(player);
        EnterMatch(other);
        player.Send(new DebugForceStart());

        other.RunUntil(() => other.Spawns.Any(spawn => spawn.PlayerID == player.Client.UserID));
        List<LoadoutEntry> seen = other.Spawns.First(spawn => spawn.PlayerID == player.Client.UserID).Loadout;
        Assert.Contains(new LoadoutEntry { Slot = SlotCharacter, ItemTypeID = Brakk }, seen);
        Assert.Contains(new LoadoutEntry { Slot = SlotHook, ItemTypeID = Talon }, seen);
    }

    [Fact]
    public void AFinishedMatch_ReachesTheAccount_AndAReconnectedClientAgrees()
    {
        using var server = new LocalServer(debug: true);
        Mirror client = Join(server, "a");
        EnterMatch(client);
        client.Send(new DebugForceStart());
        // The match is ended only after the client has seen a state of it.
        client.RunUntil(() => client.Received.OfType<MatchState>().Any());
        client.Send(new DebugEndMatch());

        // Waits for the result and for the new statistics, so the test does not depend on which of
        // them comes first.
        client.RunUntil(() => client.Received.OfType<MatchResult>().Any() && Statistic(client, StatisticType.Matches) == 1);
        // Experience is held as an item whose stack size is the total, and Single also proves that
        // there is just one such stack.
        long experience = client.Items.Values.Single(item => item.TypeID == AccountXP.ItemID).StackSize;
        Assert.Equal(Drevik.Server.Match.MatchOutcome.ExperienceForPlaying, experience);
        Assert.Equal(1, Statistic(client, StatisticType.Ties));

        Mirror again = Join(server, "a");
        Assert.Equal(client.Items.OrderBy(pair => pair.Key), again.Items.OrderBy(pair => pair.Key));
        // The first client got a profile at login and a newer one after the match, hence Last. The
        // new client must have got exactly one, which Single checks.
        Assert.Equal(
            client.Received.OfType<PlayerInfo>().Last().Statistics,
            again.Received.OfType<PlayerInfo>().Single().Statistics);
    }

    [Fact]
    public void DebugGrants_AreRefused_WithTheDebugSettingOff()
    {
        using var server = new LocalServer();
        Mirror client = Join(server, "a");
        // A copy, because the mirror changes its dictionary in place and would otherwise be
        // compared with itself.
        var before = client.Items.ToDictionary();
        client.Send(new DebugGiveItem { TypeID = Tamsin });

        // The debug message is the server's answer. Without waiting for it, the checks below could
        // pass before the request was even handled.
        client.RunUntil(() => client.Received.OfType<DebugMessage>().Any());

        Assert.Equal(before, client.Items);
        Assert.DoesNotContain(client.Received, message => message is ItemGained);
    }

    /// <summary>The development move into the arena's match, the one others are in if any.</summary>
    private static void EnterMatch(Mirror client)
    {
        // Joining the lobby already left one message of each kind, so the waits below look for one
        // more than before and not just for any.
        int joined = client.Received.OfType<InstanceJoined>().Count();
        client.Send(new ChangeInstance { InstanceID = "Kilnyard.TDM" });
        client.RunUntil(() => client.Received.OfType<JoiningInstance>().Count() == joined + 1);
        // Confirms the ID the server sent, not the name that was asked for.
        client.Send(new InstanceLoaded { InstanceID = client.Received.OfType<JoiningInstance>().Last().InstanceID });
        client.RunUntil(() => client.Received.OfType<InstanceJoined>().Count() == joined + 1);
    }

    /// <summary>
    /// Gives 0 while there is no profile or the profile lacks the statistic, so it can be polled in
    /// a wait.
    /// </summary>
    private static long Statistic(Mirror client, StatisticType type) =>
        client.Received.OfType<PlayerInfo>().LastOrDefault()?.Statistics.FirstOrDefault(statistic => statistic.Type == type)?.Value ?? 0;

    /// <summary>A client logged in with the credentials of <paramref name="name"/>, in the lobby.</summary>
    private Mirror Join(LocalServer server, string name)
    {
        var client = new Mirror();
        // Listed before connecting, so that the client is disposed even if a wait below throws.
        m_clients.Add(client);
        // The credentials file decides the account: the same name in one test logs in as the same
        // user.
        client.Client.Connect(server.EndPoint.Address, server.Port, server.PublicKey, LocalServer.BuildKey, m_folder.File(name + ".pb"));
        client.RunUntil(() => client.Client.CurrentState == ClientState.Connected);
        client.RunUntil(() => client.Client.IsTimeSyncReady);
        client.Send(new Hello());
        client.RunUntil(() => client.Received.OfType<JoiningInstance>().Any());
        client.Send(new InstanceLoaded { InstanceID = client.Received.OfType<JoiningInstance>().First().InstanceID });
        client.RunUntil(() => client.Received.OfType<InstanceJoined>().Any());
        return client;
    }

    /// <summary>A client's mirror of its items and loadout, changed only by the server's messages.</summary>
    private sealed class Mirror : IDisposable
    {
        private readonly ClientDriver m_driver = new();

        /// <summary>
        /// Listens before the connection is made, so no early message is missed. Received holds
        /// just the types added to it here: stack changes, removals and equips alter the mirror
        /// without being recorded, and spawns go to their own list. A test that looks for another
        /// type needs a handler for it.
        /// </summary>
        public Mirror()
        {
            Client.Listen<JoiningInstance>(Received.Add);
            Client.Listen<InstanceJoined>(Received.Add);
            Client.Listen<DebugMessage>(Received.Add);
            Client.Listen<MatchState>(Received.Add);
            Client.Listen<MatchResult>(Received.Add);
            Client.Listen<SpawnCharacter>(Spawns.Add);
            Client.Listen<PlayerInfo>(Received.Add);
            Client.Listen<Inventory>(message =>
            {
                Received.Add(message);
                // A full state replaces what was held, so items missing from it must not linger.
                Items.Clear();
                message.Items.ForEach(item => Items[item.ItemID] = (item.TypeID, item.StackSize));
            });
            Client.Listen<ItemGained>(message =>
            {
                Received.Add(message);
                Items[message.Item!.ItemID] = (message.Item.TypeID, message.Item.StackSize);
            });
            Client.Listen<ItemStackSizeChanged>(message =>
            {
                // Carries a difference, unlike a gained item, which brings the whole stack size: a
                // stack of 5 with a delta of 3 becomes 8. A change to an unknown item is skipped,
                // as its type is not known.
                if (Items.TryGetValue(message.ItemID, out var held))
                {
                    Items[message.ItemID] = (held.TypeID, held.StackSize + message.Delta);
                }
            });
            Client.Listen<ItemRemoved>(message => Items.Remove(message.ItemID));
            Client.Listen<Loadout>(message =>
            {
                Received.Add(message);
                Loadout.Clear();
                message.Entries.ForEach(entry => Loadout[entry.Slot] = entry.ItemTypeID);
            });
            Client.Listen<EquippedItemChanged>(message =>
            {
                // In this message the ID is an item type, whereas an equip request names the
                // single item. Null means that the slot was emptied.
                if (message.ItemID is { } typeID)
                {
                    Loadout[message.SlotID] = typeID;
                }
                else
                {
                    Loadout.Remove(message.SlotID);
                }
            });
        }

        public UDPClient Client => m_driver.Client;

        public List<object> Received { get; } = [];

        public List<SpawnCharacter> Spawns { get; } = [];

        public Dictionary<long, (int TypeID, long StackSize)> Items { get; } = [];

        /// <summary>
        /// Item type by slot; a slot with nothing in it has no key.
        /// </summary>
        public Dictionary<int, int> Loadout { get; } = [];

        public bool Holds(int typeID) => Items.Values.Any(item => item.TypeID == typeID);

        /// <summary>
        /// Throws if no item of the type is held, and takes the first one found if there are
        /// several.
        /// </summary>
        public long ItemOf(int typeID) => Items.First(pair => pair.Value.TypeID == typeID).Key;

        public void Send<T>(T message)
            where T : notnull => Client.Send(message, Channel.Type.Reliable);

        public void RunUntil(Func<bool> done) => m_driver.RunUntil(done);

        public void Dispose() => m_driver.Dispose();
    }
}

/*
 * Drives the player registry through a MatchHost: each test delivers server messages, then checks
 * the registry's state and the static events raised on the way. The constructor subscribes
 * handlers that turn those events into text in three lists, and the tests compare the lists whole,
 * so a missing, extra or misplaced event fails as surely as a wrong value. Some tests clear the
 * event list after their setup so that just the step under test is left in it. xUnit builds a new
 * instance for each test, so the lists start empty, but the events are static and Dispose has to
 * take the handlers off again.
 */
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Gameplay;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>Characters created, changed and removed on the server's word, and what the registry remembers.</summary>
public sealed class PlayerSystemTests : IDisposable
{
    /// <summary>
    /// Spawn, despawn and health events in the order they were raised, as text such as "health 12
    /// 70 -30": the player, the health after and the change.
    /// </summary>
    private readonly List<string> m_events = [];
    private readonly List<string> m_lines = [];
    private readonly List<string> m_errors = [];

    public PlayerSystemTests()
    {
        PlayerSystem.OnSpawnPlayer += OnSpawn;
        PlayerSystem.OnDespawnPlayer += OnDespawn;
        PlayerSystem.OnHealth += OnHealth;
        CombatMessages.OnLine += OnLine;
        Log.OnMessage += OnLog;
    }

    /// <summary>
    /// Must mirror the constructor: a handler left on a static event would keep this instance alive
    /// and go on recording during later tests.
    /// </summary>
    public void Dispose()
    {
        PlayerSystem.OnSpawnPlayer -= OnSpawn;
        PlayerSystem.OnDespawnPlayer -= OnDespawn;
        PlayerSystem.OnHealth -= OnHealth;
        CombatMessages.OnLine -= OnLine;
        Log.OnMessage -= OnLog;
    }

    [Fact]
    public void Spawn_MakesTheOwnCharacterLocalAndOthersRemote()
    {
        using var match = new MatchHost();
        Player local = match.SpawnLocal(new Vector3(1, 0, 2));
        Player remote = match.Spawn(12, 3, new Vector3(-4, 0, 5));

        Assert.IsType<LocalPlayer>(local);
        Assert.IsType<RemotePlayer>(remote);
        Assert.Same(local, match.Players.LocalPlayer);
        Assert.Equal("Player12 (12)", remote.GameObject.Name);
        Assert.Equal((12, (byte)3, 100f), (remote.ID, remote.CharacterID, remote.Health));
        Assert.Equal(new Vector3(-4, 0, 5), remote.Transform.Position);
        // A spawn also raises a health event, after the spawn event and with a change of 0. The 7
        // is MatchHost.ClientID.
        Assert.Equal(["spawn 7", "health 7 100 0", "spawn 12", "health 12 100 0"], m_events);
    }

    [Fact]
    public void Spawn_OfACharacterThatExists_ReplacesItWithOneError()
    {
        using var match = new MatchHost();
        Player first = match.Spawn(12, 3, Vector3.Zero);
        m_events.Clear();

        Player second = match.Spawn(12, 3, Vector3.One);

        Assert.Equal(["Trying to spawn a character 12 that already exists!"], m_errors);
        // The old character is taken away before the new one is announced, so listeners do not see
        // two characters with ID 12 at once.
        Assert.Equal(["despawn 12 Remove", "spawn 12", "health 12 100 0"], m_events);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Same(second, match.Players.Players[12]);
    }

    /// <summary>A flood of spawns: no more characters than a match holds, and no more spawns in a frame than a match could need.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpawnFlood_IsRefusedBeyondWhatAMatchHolds(bool sameCharacter)
    {
        using var match = new MatchHost();

        // 400 has to stay above both limits for anything to be refused. The cast wraps, so
        // character ID 0 comes round again at i = 256; the players' own IDs are what keep the
        // characters apart.
        for (int i = 0; i < 400; i++)
            match.Deliver(match.SpawnMessage(sameCharacter ? 12 : 100 + i, (byte)i, Vector3.Zero));
        match.Frame();

        // One ID sent 400 times replaces itself and leaves one character, so the limit per frame
        // is what shows there, in the number of spawn events. With distinct IDs the limit on
        // characters is reached instead.
        Assert.Equal(sameCharacter ? 1 : PlayerSystem.MaxCharacters, match.Players.Players.Count);
        Assert.Equal(sameCharacter ? PlayerSystem.MaxSpawnsPerFrame : PlayerSystem.MaxCharacters, m_events.Count(e => e.StartsWith("spawn")));
        // The next frame takes spawns again.
        match.Deliver(match.SpawnMessage(sameCharacter ? 12 : 100, 1, Vector3.One));
        match.Frame();
        // ID 100 was the flood's first character, so in the second case this is a replacement,
        // which goes through even though the registry is full.
        Assert.Equal(Vector3.One, match.Players.Players[sameCharacter ? 12 : 100].Transform.Position);
    }

    [Fact]
    public void Spawn_FarOutsideTheArena_IsRefused()
    {
        using var match = new MatchHost();

        // NaN gets a case of its own because comparisons such as greater-than are false for it, so
        // a plain "too far" test would let it through. The second position is finite but far away.
        match.Deliver(match.SpawnMessage(12, 3, new Vector3(0, float.NaN, 0)));
        match.Deliver(match.SpawnMessage(13, 4, new Vector3(0, 0, 2e11f)));
        match.Frame();

        Assert.Empty(match.Players.Players);
    }

    /// <summary>Names of players met are kept for a bounded number of players, each cut to a bounded length.</summary>
    [Fact]
    public void Names_AreKeptForABoundedNumberOfPlayers_AtABoundedLength()
    {
        using var match = new MatchHost();

        for (int i = 0; i < PlayerSystem.MaxKnownPlayers + 50; i++)
        {
            match.Deliver(new PlayerInfo { UserID = 1000 + i, PlayerName = new string('n', 100_000) });
            match.Deliver(new PlayerJoined { ID = 1000 + i });
        }
        match.Frame();

        // The first player keeps its name, cut to the limit, while ID 1000 + MaxKnownPlayers is
        // the first one past the bound and has none: a full store turns newcomers away and does
        // not push out older names.
        Assert.Equal(new string('n', PlayerSystem.MaxNameLength), match.Players.GetPlayerName(1000));
        Assert.Equal(PlayerSystem.DisconnectedName, match.Players.GetPlayerName(1000 + PlayerSystem.MaxKnownPlayers));
        Assert.Equal(PlayerSystem.MaxKnownPlayers, match.Players.PlayersOnline.Count);
    }

    [Fact]
    public void Spawn_NamingAWeaponOverAndOver_MakesItOnce()
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(12, 3, Vector3.Zero);
        // Looked up by its text so that the test does not depend on the weapon's number; if the
        // table had no such row, reading ID here would throw.
        int carbine = Array.Find(Drevik.Data.GameData.Weapons, w => w.IDText == "carbine")!.ID;
        // Weapons and Ammos run in parallel, the ammunition at an index belonging to the weapon at
        // the same index, so both lists grow together.
        for (int i = 0; i < 500; i++)
        {
            spawn.Weapons.Add(carbine);
            spawn.Ammos.Add(10);
        }
        spawn.Weapon = carbine;

        match.Deliver(spawn);
        match.Frame();

        // Inactive objects are searched too, so a duplicate that was made and then hidden would
        // still be counted.
        Assert.Single(match.Scene.FindComponents<Drevik.Client.Match.Weapons.WeaponVisuals>(includeInactive: true));
    }

    [Theory]
    [InlineData(DespawnCharacter.DespawnReason.Remove)]
    [InlineData(DespawnCharacter.DespawnReason.Death)]
    public void Despawn_RemovesTheCharacter(DespawnCharacter.DespawnReason reason)
    {
        using var match = new MatchHost();
        Player local = match.SpawnLocal(Vector3.Zero);
        m_events.Clear();

        match.Deliver(new DespawnCharacter { ID = MatchHost.ClientID, Reason = reason });
        match.Frame();

        Assert.Equal([$"despawn 7 {reason}"], m_events);
        Assert.Null(match.Players.LocalPlayer);
        Assert.Empty(match.Players.Players);
        Assert.True(local.GameObject.IsDestroyed);
        // The burst of shards has to be there after a death and absent after a plain removal;
        // comparing the two truths checks both directions in one line.
        Assert.Equal(reason == DespawnCharacter.DespawnReason.Death, match.Scene.FindComponent<ShardBurst>() != null);
    }

    /// <summary>
    /// Health stops at 0 but the event carries the whole change: 100 hit by 150 gives 0 and -150. A
    /// negated hit still raises the event, with health unchanged and a change of 0. A positive
    /// delta heals, 40 + 25 = 65.
    /// </summary>
    [Theory]
    [InlineData(100f, -30, null, 70f, -30f)]
    [InlineData(100f, -150, null, 0f, -150f)]
    [InlineData(100f, -30, true, 100f, 0f)]
    [InlineData(40f, 25, false, 65f, 25f)]
    public void HealthChange_ChangesHealthNeverBelowZero(float start, int delta, bool? negated, float after, float change)
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(12, 3, Vector3.Zero);
        spawn.Health = start;
        match.Deliver(spawn);
        m_events.Clear();

        match.Deliver(new HealthChange { TargetPlayer = 12, Delta = delta, Negated = negated, SourcePlayer = 5 });
        // Nobody has ID 99, so this message must pass without an event; the single entry expected
        // below proves it.
        match.Deliver(new HealthChange { TargetPlayer = 99, Delta = -10 });

        Assert.Equal([$"health 12 {after} {change}"], m_events);
        Assert.Equal(after, match.Players.Players[12].Health);
    }

    [Fact]
    public void Joins_AreAnnouncedOnceAndOnlyOutsideAMatch()
    {
        using var match = new MatchHost();
        match.Deliver(new PlayerJoined { ID = 12 });
        match.Deliver(new PlayerJoined { ID = MatchHost.ClientID });
        // The join message holds only an ID, while the name in the expected line comes with the
        // spawn. The second spawn must not announce the player again, and the client's own spawn
        // adds no line.
        match.Spawn(12, 3, Vector3.Zero);
        match.Spawn(12, 3, Vector3.Zero);
        match.SpawnLocal(Vector3.Zero);
        match.Deliver(new PlayerLeft { ID = 12 });

        // From here the match is running, so player 13 comes and goes without a line in either
        // direction.
        match.Deliver(new MatchState { Phase = MatchPhase.Match });
        match.Deliver(new PlayerJoined { ID = 13 });
        match.Spawn(13, 4, Vector3.Zero);
        match.Deliver(new PlayerLeft { ID = 13 });

        Assert.Equal(["Player12 joined", "Player12 left"], m_lines);
        Assert.Equal([MatchHost.ClientID], match.Players.PlayersOnline);
    }

    [Fact]
    public void Names_OutliveTheCharacterAndUnknownOnesShowAsDisconnected()
    {
        using var match = new MatchHost();
        match.Deliver(new PlayerInfo { UserID = 30, PlayerName = "Brannoch" });
        match.Spawn(12, 3, Vector3.Zero);
        match.Deliver(new DespawnCharacter { ID = 12, Reason = DespawnCharacter.DespawnReason.Death });

        Assert.Equal("Brannoch", match.Players.GetPlayerName(30));
        Assert.Equal("Player12", match.Players.GetPlayerName(12));
        Assert.Equal(PlayerSystem.DisconnectedName, match.Players.GetPlayerName(31));
        // Pins the text itself, since the check before it compares the constant with whatever it
        // happens to be.
        Assert.Equal("<disconnected>", PlayerSystem.DisconnectedName);
    }

    [Fact]
    public void Loadouts_MergeWithKnownSlotsWinning()
    {
        // Not joined yet, because the match has to be found before the join it belongs to.
        // StoreMatchInfo then hands its participants to the registry, which must happen before the
        // spawn for their loadouts to count as the known ones.
        using var match = new MatchHost(join: false);
        match.Deliver(new MatchFound { Participants = [new MatchParticipant { ID = 12, Name = "Ysolde", Loadout = [Entry(2, 1003), Entry(3, 2001)] }] });
        match.Deliver(match.Joining());
        match.Deliver(new InstanceJoined());
        match.Players.StoreMatchInfo();

        SpawnCharacter spawn = match.SpawnMessage(12, 3, Vector3.Zero);
        spawn.Loadout = [Entry(2, 1006), Entry(0, 5001)];
        match.Deliver(spawn);

        // Slot 2 is in both loadouts and keeps the match's 1003 over the spawn's 1006. Slot 0 is
        // new and goes to the end.
        Assert.Equal([Entry(2, 1003), Entry(3, 2001), Entry(0, 5001)], match.Players.GetPlayerLoadout(12));
        // A player never heard of has an empty loadout, not null, which Assert.Empty would reject.
        Assert.Empty(match.Players.GetPlayerLoadout(13));
    }

    [Fact]
    public void Disconnection_RemovesEveryCharacterAndTheOnlineSet_KeepingNames()
    {
        using var match = new MatchHost();
        match.Deliver(new PlayerJoined { ID = 12 });
        match.SpawnLocal(Vector3.Zero);
        match.Spawn(12, 3, Vector3.Zero);
        m_events.Clear();

        // No frame is run afterwards, so the clearing has to be done by the time this call
        // returns.
        NetClient.RaiseDisconnected(EndSession.ReasonCode.Timeout);

        Assert.Null(match.Players.LocalPlayer);
        Assert.Empty(match.Players.Players);
        Assert.Empty(match.Players.PlayersOnline);
        Assert.Equal(["despawn 7 Remove", "despawn 12 Remove"], m_events);
        Assert.Equal("Player12", match.Players.GetPlayerName(12));
    }

    [Fact]
    public void Weapons_FollowTheServer()
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(12, 3, Vector3.Zero);
        spawn.Weapons = [1];
        spawn.Ammos = [60];
        spawn.Weapon = 1;
        match.Deliver(spawn);
        Player remote = match.Players.Players[12];
        var swaps = new List<(int Old, int New)>();
        // Held in a variable so that the finally block can remove the same delegate; the event is
        // static and would otherwise carry it into other tests.
        Action<Player, Weapon, Weapon> onSwap = (_, old, fresh) => swaps.Add((old.Data.ID, fresh.Data.ID));
        Player.OnSwapWeapon += onSwap;
        try
        {
            match.Deliver(new CollectWeapon { PlayerID = 12, WeaponID = 2 });
            match.Deliver(new ChangeAmmo { PlayerID = 12, WeaponID = 2, Ammo = 10 });
            // Weapon 3 takes the place of weapon 1, which is the one swap expected. Collecting
            // weapon 2 with nothing replaced, and selecting it later, add none.
            match.Deliver(new CollectWeapon { PlayerID = 12, WeaponID = 3, ReplacedWeaponID = 1 });
            match.Deliver(new SelectWeapon { PlayerID = 12, WeaponID = 2 });
            // Weapon 9 was never held, so dropping it must change nothing.
            match.Deliver(new DropWeapon { PlayerID = 12, WeaponID = 9 });
        }
        finally
        {
            Player.OnSwapWeapon -= onSwap;
        }

        Assert.Equal([2, 3], remote.Weapons.Keys.Order());
        Assert.Equal((2, 10), (remote.SelectedWeapon!.Data.ID, remote.Ammo(2)));
        // Asking for the ammunition of a weapon no longer held gives 0 and does not throw.
        Assert.Equal(0, remote.Ammo(1));
        Assert.Equal([(1, 3)], swaps);
        // Changes that came from the server must not be sent back to it as the client's own.
        Assert.DoesNotContain(match.Sent, s => s.Message is SelectWeapon or DropWeapon);
    }

    [Fact]
    public void Spawn_WithWeaponsButNoAmmunition_HoldsNothing()
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(12, 3, Vector3.Zero);
        spawn.Weapons = [1, 2];
        // Weapons are named but no ammunition is given with them, so neither is taken up, and
        // selecting weapon 1 then finds nothing to select.
        spawn.Weapon = 1;
        match.Deliver(spawn);

        Player remote = match.Players.Players[12];
        Assert.Empty(remote.Weapons);
        Assert.Null(remote.SelectedWeapon);
    }

    [Fact]
    public void TeamAssignment_RecoloursTheCharacter()
    {
        using var match = new MatchHost();
        Player remote = match.Spawn(12, 3, Vector3.Zero);

        match.Deliver(new TeamAssignment { PlayerID = 12, TeamID = Teams.Red });

        Assert.Equal(Teams.Red, remote.Team);
        Assert.Equal(TeamColors.Red, remote.CharacterConfig!.TeamColor);
    }

    [Fact]
    public void Observation_ShowsTheObservedCharacterOnlyAsItsShadow()
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        Player remote = match.Spawn(12, 3, new Vector3(3, 0, 0));
        var order = new List<string>();
        // Reads both flags at the moment the event is raised, which shows that they have already
        // changed over when listeners hear of it.
        Action<Player?> onObserve = p => order.Add($"{p?.ID}: local {local.IsObserved}, remote {remote.IsObserved}");
        PlayerSystem.OnObserve += onObserve;
        try
        {
            Assert.Same(local, match.Players.Observed);
            Assert.Equal(Engine.Rendering.ShadowMode.ShadowsOnly, local.CharacterConfig!.Renderer.Shadows);

            match.Players.ObserveNext(1);

            Assert.Same(remote, match.Players.Observed);
            // Drawn again, casting its shadow.
            Assert.Equal(Engine.Rendering.ShadowMode.On, local.CharacterConfig.Renderer.Shadows);
            Assert.Equal(Engine.Rendering.ShadowMode.ShadowsOnly, remote.CharacterConfig!.Renderer.Shadows);
            Assert.Equal(["12: local False, remote True"], order);
        }
        finally
        {
            PlayerSystem.OnObserve -= onObserve;
        }
    }

    /// <summary>
    /// Expected entries are built afresh, so the loadout comparison rests on LoadoutEntry being
    /// equal by value.
    /// </summary>
    private static LoadoutEntry Entry(int slot, int item) => new() { Slot = slot, ItemTypeID = item };

    private void OnSpawn(Player player) => m_events.Add($"spawn {player.ID}");

    private void OnDespawn(Player player, DespawnCharacter.DespawnReason reason) => m_events.Add($"despawn {player.ID} {reason}");

    private void OnHealth(Player player, float health, float change) => m_events.Add($"health {player.ID} {health} {change}");

    private void OnLine(CombatLine line) => m_lines.Add(line.Text);

    private void OnLog(Log.Level level, string message)
    {
        // Relies on the levels rising with severity; lesser messages are dropped so that they
        // cannot upset the exact comparison of errors.
        if (level >= Log.Level.Error)
            m_errors.Add(message);
    }
}

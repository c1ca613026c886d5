/*
 * Feeds a MatchHost server messages about flags and collectables, then checks what the client
 * builds, removes and sends back. Each test makes its own host, hands it messages through Deliver,
 * steps it with Frame or Frames where time must pass, and reads match.Players and SentOf. Handlers
 * on static events write into two lists, so a test can check the order of events as well as the
 * end state. xunit makes a new instance for each test case, so both lists start empty, and Dispose
 * has to detach the handlers because the static events outlive the instance.
 */
using Drevik.Client.Match.Collectables;
using Drevik.Client.Match.Flags;
using Drevik.Client.Match;
using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>Flags and pickups placed, taken and carried on the server's word, and touched by the local character.</summary>
public sealed class FlagsAndPickupsTests : IDisposable
{
    private const int Blue = MatchSystem.TeamBlue;
    private const int Red = MatchSystem.TeamRed;

    /// <summary>
    /// Holds one text per flag event in the order raised, such as "spawn 1" for Blue, so a single
    /// list comparison covers count, order, team and carrier.
    /// </summary>
    private readonly List<string> m_events = [];
    private readonly List<string> m_lines = [];

    public FlagsAndPickupsTests()
    {
        // The handlers are attached before a test creates its host, so events raised from the
        // first message on are recorded.
        PlayerSystem.OnSpawnFlag += OnSpawnFlag;
        PlayerSystem.OnDespawnFlag += OnDespawnFlag;
        PlayerSystem.OnFlagPickedUp += OnPickedUp;
        CombatMessages.OnLine += OnLine;
    }

    /// <summary>
    /// xunit calls this after a failed test too. A handler left on a static event would keep this
    /// instance alive and go on recording other tests' events.
    /// </summary>
    public void Dispose()
    {
        PlayerSystem.OnSpawnFlag -= OnSpawnFlag;
        PlayerSystem.OnDespawnFlag -= OnDespawnFlag;
        PlayerSystem.OnFlagPickedUp -= OnPickedUp;
        CombatMessages.OnLine -= OnLine;
    }

    [Fact]
    public void SpawnFlag_StandsOnTheGroundAndReplacesTheTeamsFlag()
    {
        using var match = new MatchHost("Tidewell.CTF");
        // Delivered 2.5 above the ground but expected at height 0, so the client has to lower it;
        // x and z stay as sent.
        match.Deliver(Flag(Blue, new Vector3(3, 2.5f, 4), atSpawn: true));
        CTFFlag first = match.Players.Flags[Blue];
        Assert.Equal(new Vector3(3, 0, 4), first.Transform.Position);
        Assert.True(first.IsAtSpawn);

        // A second spawn for the same team replaces the flag instead of moving it, and the old
        // one's despawn is reported before the new one's spawn.
        match.Deliver(Flag(Blue, new Vector3(-6, 0, 1), atSpawn: false));

        CTFFlag second = match.Players.Flags[Blue];
        Assert.NotSame(first, second);
        // No frame has run since the message, so the old object is checked as pending destruction,
        // not yet as destroyed.
        Assert.True(first.GameObject.IsDestroyPending);
        Assert.Equal(["spawn 1", "despawn 1", "spawn 1"], m_events);
        // With a flag already there the method returns it and ignores the position passed in: the
        // flag stays at (-6, 0, 1), not (50, 0, 50).
        Assert.Same(second, match.Players.GetOrCreateTeamFlag(Blue, new Vector3(50, 0, 50), isAtSpawn: true));
        Assert.Equal(new Vector3(-6, 0, 1), second.Transform.Position);
    }

    [Fact]
    public void Pickup_ByAnEnemy_PutsTheFlagOnItsBack_ADeathDropsItWhereItFell()
    {
        using var match = new MatchHost("Tidewell.CTF");
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Red });
        Player carrier = match.Spawn(30, 5, new Vector3(2, 0, 2));
        match.Deliver(Flag(Blue, new Vector3(9, 0, 9), atSpawn: true));
        // Drops the "spawn 1" entry, so the later comparison sees just the pickup.
        m_events.Clear();

        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });

        CTFFlag flag = match.Players.Flags[Blue];
        Assert.Same(flag, carrier.Flag);
        Assert.Same(carrier, flag.CarriedBy);
        Assert.Same(carrier.CharacterConfig!.Flag, flag.Transform.Parent);
        Assert.False(flag.IsAtSpawn);
        Assert.Equal(["picked 1 by 30"], m_events);
        Assert.Equal(["Player30 has the flag"], m_lines);

        // The flag is a child of the carrier's mount and moves with it. Reading its position after
        // this move proves the drop happens where the carrier died, not where the flag was taken.
        carrier.SetPosition(new Vector3(5, 0, -3));
        Vector3 dropped = flag.Transform.Position;
        match.Deliver(new DespawnCharacter { ID = 30, Reason = DespawnCharacter.DespawnReason.Death });
        // Lets pending destruction take effect. A flag still parented to the dead character would
        // be destroyed along with it.
        match.Frame();

        Assert.False(flag.IsDestroyed);
        Assert.Null(flag.Transform.Parent);
        Assert.Equal(dropped, flag.Transform.Position);
        Assert.Null(flag.CarriedBy);
    }

    [Fact]
    public void Pickup_ByATeamMate_IsAReturn_NothingIsCarried()
    {
        using var match = new MatchHost("Tidewell.CTF");
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Blue });
        Player mate = match.Spawn(30, 5, Vector3.Zero);

        // No flag was spawned first, so the message alone must not leave one behind when the
        // player is of the flag's own team.
        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });

        Assert.Empty(match.Players.Flags);
        Assert.Null(mate.Flag);
        Assert.Equal(["Player30 returned flag!"], m_lines);
    }

    [Fact]
    public void ObservedCarrier_KeepsOnlyTheFlagsShadow()
    {
        using var match = new MatchHost("Tidewell.CTF");
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Red });
        Player carrier = match.Spawn(30, 5, Vector3.Zero);
        match.SpawnLocal(new Vector3(4, 0, 0));
        // No SpawnFlag came before this, yet the carrier must end up with a flag.
        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });
        CTFFlag flag = carrier.Flag!;
        var renderers = new List<Engine.Rendering.MeshRenderer>();
        flag.GameObject.GetComponentsInChildren(renderers);
        // Renderers that cast no shadow to begin with are left out, since the checks below expect
        // the rest to switch between On and ShadowsOnly.
        renderers.RemoveAll(r => r.Shadows == Engine.Rendering.ShadowMode.Off);
        Assert.All(renderers, r => Assert.Equal(Engine.Rendering.ShadowMode.On, r.Shadows));

        match.Players.Observe(carrier);
        Assert.All(renderers, r => Assert.Equal(Engine.Rendering.ShadowMode.ShadowsOnly, r.Shadows));

        // Moving the view to another character must bring the flag's mesh back.
        match.Players.Observe(match.Players.LocalPlayer);
        Assert.All(renderers, r => Assert.Equal(Engine.Rendering.ShadowMode.On, r.Shadows));
    }

    /// <summary>
    /// The columns are the flag's team, whether it stands at home, whether a PickupFlag is sent,
    /// and whether the flag leaves Flags without any answer from the server. The local player is
    /// Red in each row.
    /// </summary>
    [Theory]
    [InlineData(Red, true, false, false)]    // the own flag at home: nothing
    [InlineData(Red, false, true, true)]     // the own flag dropped in the field: returned, gone at once
    [InlineData(Blue, true, true, false)]    // the enemy flag: taken at once
    public void Touch_ByTheLocalCharacter(int flagTeam, bool atSpawn, bool sends, bool removed)
    {
        using var match = new MatchHost("Tidewell.CTF");
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Red });
        // Starting six units away keeps the character clear of the flag until the move below, so
        // the touch happens at a known moment.
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 0, -6));
        match.Deliver(Flag(flagTeam, new Vector3(0, 0, 0), atSpawn));
        CTFFlag flag = match.Players.Flags[flagTeam];
        match.Frame();

        local.SetPosition(Vector3.Zero);
        match.Frames(2);

        Assert.Equal(sends ? [new PickupFlag { Team = flagTeam }] : [], match.SentOf<PickupFlag>());
        Assert.Equal(removed, !match.Players.Flags.ContainsKey(flagTeam));
        // The server has not answered yet, so the client itself must have cleared the home state
        // when it sent the request.
        if (flagTeam == Blue)
            Assert.False(flag.IsAtSpawn, "a flag being taken is not at home");
    }

    [Fact]
    public void CapturePoint_IsLitWhileTheOwnFlagIsHome()
    {
        using var match = new MatchHost("Tidewell.CTF");
        GameObject zone = match.Scene.CreateObject("zone");
        GameObject light = zone.CreateChild("active");
        var point = zone.AddComponent(new FlagCapturePoint { Team = Blue, Active = light });
        match.Frame();
        // Without a Blue flag in the match the point is dark.
        Assert.False(point.IsActive);

        match.Deliver(Flag(Blue, Vector3.Zero, atSpawn: true));
        // No frame runs between the message and this check, so the point must follow the flag's
        // state at once.
        Assert.True(point.IsActive);
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Red });
        match.Spawn(30, 5, Vector3.One);
        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });
        Assert.False(point.IsActive);
    }

    [Fact]
    public void Disconnection_RemovesTheFlags()
    {
        using var match = new MatchHost("Tidewell.CTF");
        match.Deliver(Flag(Blue, Vector3.Zero, atSpawn: true));
        match.Deliver(Flag(Red, new Vector3(5, 0, 5), atSpawn: true));

        NetClient.RaiseDisconnected(EndSession.ReasonCode.Timeout);

        Assert.Empty(match.Players.Flags);
        // Disconnecting raises a despawn for each flag, in the order the flags were spawned.
        Assert.Equal(["spawn 1", "spawn 2", "despawn 1", "despawn 2"], m_events);
    }

    [Fact]
    public void CollectableState_ReplacesWhatLayInTheArena()
    {
        using var match = new MatchHost();
        match.Deliver(Pickup(1, 1, new Vector3(5, 0, 5)));
        Collectable old = match.Players.Collectables[1];

        // The message is the whole set: pickup 1 is missing from it and must go. Pickup 4 has type
        // 999 and is expected to be skipped without stopping the others.
        match.Deliver(new CollectableState { Collectables = [Pickup(2, 2, Vector3.Zero), Pickup(3, 11, new Vector3(1, 0, 0)), Pickup(4, 999, Vector3.One)] });
        match.Frame();

        Assert.True(old.GameObject.IsDestroyed);
        Assert.Equal([2, 3], match.Players.Collectables.Keys.Order());
        Assert.Equal("crate_carbine", match.Players.Collectables[3].Data.IDText);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(100f, false)]
    public void HealthPack_IsTakenOnlyBelowItsLimit(float health, bool taken)
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(MatchHost.ClientID, 1, new Vector3(0, 0, -5));
        // Health is set on the message before delivery, so the character enters the match with it.
        spawn.Health = health;
        match.Deliver(spawn);
        match.Deliver(Pickup(8, 1, Vector3.Zero));
        match.Frame();

        match.Players.LocalPlayer!.SetPosition(Vector3.Zero);
        match.Frames(2);

        Assert.Equal(taken ? [new PickUpCollectable { ID = 8 }] : [], match.SentOf<PickUpCollectable>());
        // A taken pack may be either gone from the dictionary or still there and marked as
        // collected; one not taken must be present and unmarked.
        Assert.Equal(!taken, match.Players.Collectables.ContainsKey(8) && !match.Players.Collectables[8].HasBeenCollected);
    }

    [Fact]
    public void TakenLocally_IsNotTakenAgainWhenTheServerRemovesIt()
    {
        using var match = new MatchHost();
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 0, -5));
        match.Deliver(Pickup(8, 1, Vector3.Zero));
        // At full health the pack would not be taken, so the character is hurt first.
        match.Deliver(new HealthChange { TargetPlayer = MatchHost.ClientID, Delta = -50 });
        match.Frame();
        local.SetPosition(Vector3.Zero);
        match.Frames(2);
        // Counted before the server's removal arrives. The local pickup has already made one
        // burst, and the removal must not add a second.
        int bursts = match.Scene.FindComponents<ShardBurst>().Count;

        match.Deliver(new RemoveCollectable { ID = 8 });
        match.Frame();

        Assert.Equal(1, bursts);
        Assert.Single(match.Scene.FindComponents<ShardBurst>());
        Assert.Empty(match.Players.Collectables);
    }

    [Fact]
    public void NewWeaponWithEverySlotFull_IsOfferedUntilTheCharacterWalksOff()
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(MatchHost.ClientID, 1, new Vector3(0, 0, -5));
        // Three weapons fill the slots, and Ammos runs parallel to Weapons.
        spawn.Weapons = [1, 2, 3];
        spawn.Ammos = [60, 10, 150];
        match.Deliver(spawn);
        LocalPlayer local = match.Players.LocalPlayer!;
        // A null entry records that the offer was withdrawn.
        var offers = new List<string?>();
        Action<Data.Rows.CollectableRow?> onOffer = row => offers.Add(row?.IDText);
        LocalPlayer.OnPendingCollectable += onOffer;
        try
        {
            match.Deliver(Pickup(8, 14, Vector3.Zero)); // a longwire crate: not held, no slot free
            // Ten units from the first crate, so the character touches one crate at a time.
            match.Deliver(Pickup(9, 14, new Vector3(10, 0, 0)));
            match.Frame();
            local.SetPosition(Vector3.Zero);
            match.Frames(2);
            Assert.Same(match.Players.Collectables[8], local.PendingCollectable);

            local.SetPosition(new Vector3(0, 0, 5));
            match.Frames(2);
            Assert.Null(local.PendingCollectable);

            local.SetPosition(new Vector3(10, 0, 0));
            match.Frames(2);
            local.CollectPending(2);
        }
        finally
        {
            LocalPlayer.OnPendingCollectable -= onOffer;
        }

        // Crate 8 is offered and withdrawn on walking off; crate 9 is offered and withdrawn on
        // being collected.
        Assert.Equal(["crate_longwire", null, "crate_longwire", null], offers);
        // Crate 8 was offered but never requested, so a mere touch sends nothing here.
        Assert.Equal([new PickUpCollectable { ID = 9, ReplaceWeapon = 2 }], match.SentOf<PickUpCollectable>());
    }

    [Theory]
    [InlineData(new[] { 1 }, 11, true)]          // crate for a held weapon, slots free
    [InlineData(new[] { 2 }, 11, true)]          // crate for a weapon not held, slots free
    [InlineData(new[] { 1, 2, 3 }, 11, true)]    // all slots full, but the weapon is held
    [InlineData(new[] { 2, 3, 4 }, 11, false)]   // all slots full and the weapon is new
    public void AutoCollect_UnlessANewWeaponNeedsASlot(int[] held, int type, bool auto)
    {
        using var match = new MatchHost();
        SpawnCharacter spawn = match.SpawnMessage(MatchHost.ClientID, 1, Vector3.Zero);
        spawn.Weapons = [.. held];
        // One round per weapon keeps ammunition below the limits, so the slots alone decide the
        // result.
        spawn.Ammos = [.. held.Select(_ => 1)];
        match.Deliver(spawn);

        var row = Array.Find(Data.GameData.Collectables, r => r.ID == type)!;
        LocalPlayer local = match.Players.LocalPlayer!;

        Assert.Equal(auto, local.ShouldAutoCollect(row));
        // Collecting is possible in each row. In the last one it is just not automatic, because a
        // weapon would have to be given up.
        Assert.True(local.CanCollect(row), "one round is below every crate's limit");
    }

    private static SpawnFlag Flag(int team, Vector3 position, bool atSpawn) =>
        new() { Team = team, Position = new Protocol.Vector3(position.X, position.Y, position.Z), IsAtSpawn = atSpawn };

    /// <summary>
    /// The id is the key in Players.Collectables and in pickup messages, while the type selects the
    /// data row; two crates can share a type but not an id.
    /// </summary>
    private static SpawnCollectable Pickup(int id, int type, Vector3 position) =>
        new() { ID = id, TypeID = type, Position = new Protocol.Vector3(position.X, position.Y, position.Z) };

    private void OnSpawnFlag(CTFFlag flag) => m_events.Add($"spawn {flag.Team}");

    private void OnDespawnFlag(CTFFlag flag) => m_events.Add($"despawn {flag.Team}");

    private void OnPickedUp(CTFFlag flag, Player player) => m_events.Add($"picked {flag.Team} by {player.ID}");

    private void OnLine(CombatLine line) => m_lines.Add(line.Text);
}

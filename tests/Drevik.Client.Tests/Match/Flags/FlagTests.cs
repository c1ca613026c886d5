/*
 * Plays server messages into a Tidewell.CTF match and checks what the client makes of its flags:
 * where they stand, who carries them, which capture points are lit, what is asked of the server
 * and which tip shows. The constructor hooks static events that write into m_events and m_lines,
 * and Dispose unhooks them and clears the tip, since that state outlives a single test. The team
 * decides what a FlagPickedUp means, a carry for an enemy and a return for a team mate, so tests
 * assign teams before they deliver one. Small helpers at the end build flags, capture points and
 * the local character.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Flags;
using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Gameplay;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Flags;

/// <summary>Flags placed, taken and carried on the server's word, and touched by the local character.</summary>
public sealed class FlagTests : IDisposable
{
    private const int Blue = Teams.Blue;
    private const int Red = Teams.Red;

    /// <summary>
    /// Flag events as text in the order they were raised; blue prints as 1 and red as 2, which is
    /// how the expected lists read.
    /// </summary>
    private readonly List<string> m_events = [];
    private readonly List<string> m_lines = [];

    public FlagTests()
    {
        // These events are static, so a handler left hooked would go on recording for matches of
        // later tests.
        PlayerSystem.OnSpawnFlag += OnSpawnFlag;
        PlayerSystem.OnDespawnFlag += OnDespawnFlag;
        PlayerSystem.OnFlagPickedUp += OnPickedUp;
        CombatMessages.OnLine += OnLine;
    }

    public void Dispose()
    {
        PlayerSystem.OnSpawnFlag -= OnSpawnFlag;
        PlayerSystem.OnDespawnFlag -= OnDespawnFlag;
        PlayerSystem.OnFlagPickedUp -= OnPickedUp;
        CombatMessages.OnLine -= OnLine;
        FlagTips.Clear();
    }

    [Fact]
    public void SpawnFlag_StandsOnTheGroundAndReplacesTheTeamsFlag()
    {
        using var match = new MatchHost("Tidewell.CTF");
        // The flag is sent at height 2.5 and expected at height 0: the client sets it on the
        // ground below the given point.
        match.Deliver(Flag(Blue, new Vector3(3, 2.5f, 4), atSpawn: true));
        CTFFlag first = match.Players.Flags[Blue];
        Assert.Equal(new Vector3(3, 0, 4), first.Transform.Position);
        Assert.True(first.IsAtSpawn);

        match.Deliver(Flag(Blue, new Vector3(-6, 0, 1), atSpawn: false));

        CTFFlag second = match.Players.Flags[Blue];
        Assert.NotSame(first, second);
        // No frame has run since the second message, so the replaced flag is only marked for
        // destruction here.
        Assert.True(first.GameObject.IsDestroyPending);
        // The old flag's despawn is raised before the new one's spawn, so listeners never see two
        // flags of one team.
        Assert.Equal(["spawn 1", "despawn 1", "spawn 1"], m_events);
        // A team that has a flag gets that one back, and the position and home state passed here
        // are ignored.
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
        // Drops the spawn event recorded so far, so the later list holds just the pickup.
        m_events.Clear();

        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });

        CTFFlag flag = match.Players.Flags[Blue];
        Assert.Same(flag, carrier.Flag);
        Assert.Same(carrier, flag.CarriedBy);
        Assert.Same(carrier.CharacterConfig!.Flag, flag.Transform.Parent);
        Assert.False(flag.IsAtSpawn);
        Assert.Equal(["picked 1 by 30"], m_events);
        Assert.Equal(["Player30 has the flag"], m_lines);

        carrier.SetPosition(new Vector3(5, 0, -3));
        // Read after the carrier has moved, so the expected drop is the place on its back and not
        // the stand at (9, 0, 9).
        Vector3 dropped = flag.Transform.Position;
        match.Deliver(new DespawnCharacter { ID = 30, Reason = DespawnCharacter.DespawnReason.Death });
        // The frame lets the dead character be removed. A flag still parented to it would go with
        // it, which is why the flag must be detached and not destroyed.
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

        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });

        // No flag was spawned beforehand, and a return must not create one, unlike a pickup by an
        // enemy.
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
        // No SpawnFlag comes first: the pickup alone makes the flag and hands it to the carrier.
        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });
        CTFFlag flag = carrier.Flag!;
        var renderers = new List<Engine.Rendering.MeshRenderer>();
        flag.GameObject.GetComponentsInChildren(renderers);
        // Renderers with shadows off are left out, since only those that cast a shadow are
        // expected to switch between On and ShadowsOnly.
        renderers.RemoveAll(r => r.Shadows == Engine.Rendering.ShadowMode.Off);
        Assert.All(renderers, r => Assert.Equal(Engine.Rendering.ShadowMode.On, r.Shadows));

        match.Players.Observe(carrier);
        Assert.All(renderers, r => Assert.Equal(Engine.Rendering.ShadowMode.ShadowsOnly, r.Shadows));

        // Watching someone else again must bring the flag's meshes back, so the change is tested
        // in both directions.
        match.Players.Observe(match.Players.LocalPlayer);
        Assert.All(renderers, r => Assert.Equal(Engine.Rendering.ShadowMode.On, r.Shadows));
    }

    [Theory]
    [InlineData(Red, true, false, false)]    // the own flag at home: nothing
    [InlineData(Red, false, true, true)]     // the own flag dropped in the field: returned, gone at once
    [InlineData(Blue, true, true, false)]    // the enemy flag: taken at once
    public void Touch_ByTheLocalCharacter(int flagTeam, bool atSpawn, bool sends, bool removed)
    {
        using var match = new MatchHost("Tidewell.CTF");
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Red });
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 0, -6));
        match.Deliver(Flag(flagTeam, new Vector3(0, 0, 0), atSpawn));
        CTFFlag flag = match.Players.Flags[flagTeam];
        // The flag lives through a frame with the character six units away, so the touch begins
        // with the step that follows.
        match.Frame();

        local.SetPosition(Vector3.Zero);
        match.Frames(2);

        // The request must go out exactly once even though the character stands in the flag for
        // two frames.
        Assert.Equal(sends ? [new PickupFlag { Team = flagTeam }] : [], match.SentOf<PickupFlag>());
        Assert.Equal(removed, !match.Players.Flags.ContainsKey(flagTeam));
        // Only the enemy flag is checked, because it stays in the arena while its taking awaits an
        // answer; the own flag is either untouched or gone.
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
        // Without any flag of its team the point is dark, just as when the flag is away.
        Assert.False(point.IsActive);

        match.Deliver(Flag(Blue, Vector3.Zero, atSpawn: true));
        // No frame runs between the message and the check, so the light has to follow the flag's
        // events at once.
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

        // The event is raised directly, so no real connection has to time out.
        NetClient.RaiseDisconnected(EndSession.ReasonCode.Timeout);

        Assert.Empty(match.Players.Flags);
        Assert.Equal(["spawn 1", "spawn 2", "despawn 1", "despawn 2"], m_events);
    }

    /// <summary>
    /// Each step is a two-digit player ID, a space and an action; the score reads blue first. For
    /// example, "30 takes blue; 30 captures" sends the blue flag home and gives red its point,
    /// hence 0-1. A point is lit while its own team's flag is home, so after "30 takes blue" only
    /// red is lit.
    /// </summary>
    public static TheoryData<string, string> Sequences => new()
    {
        // what the server says happened, in order (as it tells it); what the client shows after it
        { "", "blue home, red home, lit blue red, 0-0" },
        { "30 takes blue", "blue carried by 30, red home, lit red, 0-0" },
        { "30 takes blue; 30 dies", "blue dropped, red home, lit red, 0-0" },
        { "30 takes blue; 30 dies; 31 returns blue", "blue home, red home, lit blue red, 0-0" },
        { "30 takes blue; 30 captures", "blue home, red home, lit blue red, 0-1" },
        { "31 takes red; 30 takes blue", "blue carried by 30, red carried by 31, lit none, 0-0" },
        { "31 takes red; 30 takes blue; 30 dies; 31 returns blue; 31 captures", "blue home, red home, lit blue red, 1-0" },
        { "31 takes red; 31 dies; 30 returns red", "blue home, red home, lit blue red, 0-0" },
    };

    /// <summary>
    /// The server's messages for each step, as its flag rules send them, played to a client on blue (player 7) with
    /// 30 on red and 31 on blue; the flags, the lights of the capture points and the score as the client shows them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void FlagRules_AsTheClientShowsThem(string sequence, string expected)
    {
        using var match = new MatchHost("Tidewell.CTF");
        Vector3 blueStand = new(-10, 0, 0), redStand = new(10, 0, 0);
        FlagCapturePoint bluePoint = CapturePoint(match, Blue), redPoint = CapturePoint(match, Red);
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Blue });
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Red });
        match.Deliver(new TeamAssignment { PlayerID = 31, TeamID = Blue });
        match.SpawnLocal(new Vector3(0, 0, -20));
        Player red = match.Spawn(30, 5, new Vector3(4, 0, 4));
        match.Spawn(31, 6, new Vector3(-4, 0, -4));
        match.Deliver(Flag(Blue, blueStand, atSpawn: true));
        match.Deliver(Flag(Red, redStand, atSpawn: true));

        // Empty entries are removed, so the empty sequence runs no step and its row checks the
        // starting state.
        foreach (string step in sequence.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            // The ID is cut from the first two characters, so a player in a sequence needs exactly
            // two digits.
            int player = int.Parse(step[..2]);
            // Only the takes and returns arms use this. For "dies" and "captures" it comes out as
            // Red and is ignored, and the flag is worked out from the player: 30 holds blue, 31
            // holds red.
            int team = step.EndsWith("blue") ? Blue : Red;
            // The whole array is built before anything is delivered, so the drop position of
            // "dies" is read while the player still exists. A sequence may let a player die or
            // capture only while it carries the enemy flag, since those arms send that flag
            // regardless. An unknown action throws instead of passing unnoticed.
            object[] messages = step[3..] switch
            {
                "takes blue" or "takes red" => [new FlagPickedUp { Player = player, Team = team }],
                "dies" => [new DespawnCharacter { ID = player, Reason = DespawnCharacter.DespawnReason.Death },
                    Flag(player == 30 ? Blue : Red, match.Players.Players[player].Transform.Position, atSpawn: false)],
                "returns blue" or "returns red" => [new FlagPickedUp { Player = player, Team = team },
                    Flag(team, team == Blue ? blueStand : redStand, atSpawn: true)],
                "captures" => [Flag(player == 30 ? Blue : Red, player == 30 ? blueStand : redStand, atSpawn: true),
                    new PlayerScored { Player = player }, new TeamScore { TeamID = player == 30 ? Red : Blue, Score = 1 }],
                _ => throw new ArgumentException(step),
            };
            foreach (object message in messages)
                match.Deliver(message);
            match.Frame();
        }

        // The carrier is tested before the home state, so a carried flag is reported by who holds
        // it; what is neither carried nor home counts as dropped.
        string State(int team) => match.Players.Flags.GetValueOrDefault(team) switch
        {
            null => "gone",
            { CarriedBy: { } carrier } => $"carried by {carrier.ID}",
            { IsAtSpawn: true } => "home",
            _ => "dropped",
        };
        // Blue is listed before red whatever order they were lit in, so the text can be compared
        // as a whole.
        string lit = string.Join(" ", new[] { (bluePoint, "blue"), (redPoint, "red") }.Where(p => p.Item1.IsActive).Select(p => p.Item2));
        // A team with no score entry yet counts as 0.
        long Score(int team) => MatchSystem.Instance!.TeamScores.GetValueOrDefault(team)?.Score ?? 0;
        Assert.Equal(expected, $"blue {State(Blue)}, red {State(Red)}, lit {(lit.Length == 0 ? "none" : lit)}, {Score(Blue)}-{Score(Red)}");
        // Player and flag must point at each other; a reference left on one side after a drop,
        // return or capture fails here.
        Assert.All(match.Players.Players.Values, p => Assert.True(p.Flag == null || p.Flag.CarriedBy == p, "a carrier holds only its own flag"));
        // With the blue flag standing or lying free, the red runner must have let go of it. After
        // "30 captures" he is still alive, so this catches a stale reference to the replaced flag;
        // a runner already destroyed is skipped.
        if (red is { IsDestroyed: false } && match.Players.Flags.GetValueOrDefault(Blue) is { CarriedBy: null })
            Assert.Null(red.Flag);
    }

    [Fact]
    public void ATakingTheServerDoesNotAnswer_IsUndone_TheFlagStandsAndCanBeTouchedAgain()
    {
        using var match = new MatchHost("Tidewell.CTF");
        LocalPlayer local = TouchTheBlueFlagAtHome(match);
        CTFFlag flag = match.Players.Flags[Blue];
        Assert.True(flag.IsPickupPending);
        Assert.False(flag.IsAtSpawn);
        // The character steps away, or it would take the flag again as soon as it stands.
        local.SetPosition(new Vector3(0, 0, -5));

        // Runs a tenth of a second past the answer time, so the taking has lapsed.
        match.RunUntil(match.Now + CTFFlag.PickupAnswerTime.AsSeconds + 0.1);

        Assert.False(flag.IsPickupPending);
        Assert.True(flag.IsAtSpawn, "at home as before");
        Assert.Same(flag, match.Players.Flags[Blue]);
        Assert.Null(local.Flag);
        Assert.Equal(Engine.Rendering.ShadowMode.On, Renderers(flag).First().Shadows);
        local.SetPosition(Vector3.Zero);
        match.Frames(2);
        // One request from the first touch and one from this second touch: the undone taking must
        // not block a new one.
        Assert.Equal(2, match.SentOf<PickupFlag>().Count());
    }

    [Fact]
    public void ATakingTheServerRefuses_IsUndoneByTheFlagItSendsBack()
    {
        using var match = new MatchHost("Tidewell.CTF");
        LocalPlayer local = TouchTheBlueFlagAtHome(match);

        match.Deliver(Flag(Blue, Vector3.Zero, atSpawn: true));

        // Looked up after the delivery, because a SpawnFlag replaces the team's flag object and an
        // earlier reference would be to the old one.
        CTFFlag flag = match.Players.Flags[Blue];
        Assert.False(flag.IsPickupPending);
        Assert.True(flag.IsAtSpawn);
        Assert.Null(flag.CarriedBy);
    }

    [Fact]
    public void ATakingTheServerConfirms_PutsTheFlagOnTheLocalCharacter_AndIsNotUndone()
    {
        using var match = new MatchHost("Tidewell.CTF");
        LocalPlayer local = TouchTheBlueFlagAtHome(match);

        match.Deliver(new FlagPickedUp { Player = MatchHost.ClientID, Team = Blue });
        // Waiting past the answer time shows that the confirmation cancelled the undo; a check
        // straight after the message could not tell.
        match.RunUntil(match.Now + CTFFlag.PickupAnswerTime.AsSeconds + 0.1);

        CTFFlag flag = match.Players.Flags[Blue];
        Assert.Same(local, flag.CarriedBy);
        Assert.False(flag.IsPickupPending);
        Assert.Single(match.SentOf<PickupFlag>());
    }

    /// <summary>
    /// The number is the team given to the stand at the red position, and a null tip means that
    /// nothing may be shown. The first text is more than a label: the test searches it for words
    /// and matches it to choose the set-up and the step.
    /// </summary>
    public static TheoryData<string, int, string?> Tips => new()
    {
        // where the observed character (red, carrying the blue flag unless said) steps, the red flag's state, the tip
        { "own stand", Red, FlagTips.AtOwnStand },
        { "own capture point", Red, null },                 // the own flag is home: it simply scores
        { "own capture point, own flag away", Red, FlagTips.OwnFlagAway },
        { "enemy capture point", Red, FlagTips.EnemyBase },
        { "enemy stand", Red, null },
        { "own flag at home, carrying nothing", Red, FlagTips.OwnFlag },
    };

    [Theory]
    [MemberData(nameof(Tips))]
    public void Tips_ForTheObservedCharacter_InTheFlagsAndBasesVolumes_GoWhenItLeaves(string where, int team, string? tip)
    {
        using var match = new MatchHost("Tidewell.CTF");
        var redStand = new Vector3(10, 0, 0);
        // The capture points lie eight units from the stands, so that a step into one volume is
        // not also a step into the other.
        var redPoint = new Vector3(10, 0, 8);
        var bluePoint = new Vector3(-10, 0, 8);
        match.Scene.CreateObject("red stand").AddComponent(new FlagSpawnPoint { Team = team }).Transform.Position = redStand;
        match.Scene.CreateObject("blue stand").AddComponent(new FlagSpawnPoint { Team = Blue }).Transform.Position = -redStand;
        CapturePoint(match, Red).Transform.Position = redPoint;
        CapturePoint(match, Blue).Transform.Position = bluePoint;
        LocalPlayer local = LocalOn(match, Red);
        // The word "away" puts the red flag down in the field at (0, 0, 30), marked as not at
        // home; otherwise it stands at its own stand.
        match.Deliver(Flag(Red, where.Contains("away") ? new Vector3(0, 0, 30) : redStand, atSpawn: !where.Contains("away")));
        match.Deliver(Flag(Blue, -redStand, atSpawn: true));
        // The word "nothing" leaves the blue flag at its stand; in the other cases the local
        // character carries it before it steps anywhere.
        if (!where.Contains("nothing"))
            match.Deliver(new FlagPickedUp { Player = MatchHost.ClientID, Team = Blue });
        match.Frame();

        // Both "own capture point" cases fall to the last arm, and so would a misspelled name, so
        // a new place needs an arm of its own.
        local.SetPosition(where switch
        {
            "own stand" or "own flag at home, carrying nothing" => redStand,
            "enemy stand" => -redStand,
            "enemy capture point" => bluePoint,
            _ => redPoint,
        });
        match.Frames(2);
        Assert.Equal(tip, FlagTips.Current);

        // Back out of the volumes: a tip has to go when the character leaves, even though it may
        // still carry the flag.
        local.SetPosition(new Vector3(0, 0, -20));
        match.Frames(2);
        Assert.Null(FlagTips.Current);
    }

    [Fact]
    public void Tips_AreNotShownForCarriersNotObserved()
    {
        using var match = new MatchHost("Tidewell.CTF");
        match.Scene.CreateObject("red stand").AddComponent(new FlagSpawnPoint { Team = Red }).Transform.Position = new Vector3(10, 0, 0);
        LocalOn(match, Red);
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Red });
        Player mate = match.Spawn(30, 5, new Vector3(0, 0, 5));
        match.Deliver(Flag(Blue, Vector3.Zero, atSpawn: false));
        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });

        // The same step gives the local carrier the AtOwnStand tip; here a team mate makes it
        // while the local character is the one observed, so nothing may show.
        mate.SetPosition(new Vector3(10, 0, 0));
        match.Frames(2);

        Assert.Null(FlagTips.Current);
    }

    /// <summary>A red local character walks onto the blue flag at its stand, so its client asks for it.</summary>
    private static LocalPlayer TouchTheBlueFlagAtHome(MatchHost match)
    {
        // The character spawns twenty units off and a frame passes with the flag in place, so
        // moving it to the origin is what starts the touch. Callers get it back with the request
        // sent and the answer still open.
        LocalPlayer local = LocalOn(match, Red);
        match.Deliver(Flag(Blue, Vector3.Zero, atSpawn: true));
        match.Frame();
        local.SetPosition(Vector3.Zero);
        match.Frames(2);
        return local;
    }

    /// <summary>
    /// Assigns the team before the spawn and starts at (0, 0, -20), clear of the flags and volumes
    /// the tests place.
    /// </summary>
    private static LocalPlayer LocalOn(MatchHost match, int team)
    {
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = team });
        return match.SpawnLocal(new Vector3(0, 0, -20));
    }

    /// <summary>
    /// The point lights its "active" child. A frame is run before returning, so the new component
    /// has been through one before a test delivers flags or moves it.
    /// </summary>
    private static FlagCapturePoint CapturePoint(MatchHost match, int team)
    {
        GameObject zone = match.Scene.CreateObject($"capture {team}");
        var point = zone.AddComponent(new FlagCapturePoint { Team = team, Active = zone.CreateChild("active") });
        match.Frame();
        return point;
    }

    /// <summary>
    /// Collects the flag's renderers that take part in shadows; the list can be empty, in which
    /// case a caller's First() throws.
    /// </summary>
    private static List<Engine.Rendering.MeshRenderer> Renderers(CTFFlag flag)
    {
        var renderers = new List<Engine.Rendering.MeshRenderer>();
        flag.GameObject.GetComponentsInChildren(renderers);
        renderers.RemoveAll(r => r.Shadows == Engine.Rendering.ShadowMode.Off);
        return renderers;
    }

    /// <summary>
    /// Builds the message a server would send, copying the position into the protocol's own vector
    /// type.
    /// </summary>
    private static SpawnFlag Flag(int team, Vector3 position, bool atSpawn) =>
        new() { Team = team, Position = new Protocol.Vector3(position.X, position.Y, position.Z), IsAtSpawn = atSpawn };

    private void OnSpawnFlag(CTFFlag flag) => m_events.Add($"spawn {flag.Team}");

    private void OnDespawnFlag(CTFFlag flag) => m_events.Add($"despawn {flag.Team}");

    private void OnPickedUp(CTFFlag flag, Player player) => m_events.Add($"picked {flag.Team} by {player.ID}");

    private void OnLine(CombatLine line) => m_lines.Add(line.Text);
}

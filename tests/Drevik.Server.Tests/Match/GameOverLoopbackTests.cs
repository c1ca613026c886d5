/*
 * Runs a real server and real UDP clients on this machine, in real time. Join connects a client
 * and brings it into the lobby; StartShortMatch, run through the server's instance director,
 * creates a match and moves two clients into it. From then on the tests send position reports and
 * check what each side received, which Player collects in lists through its listeners. A client
 * has to be pumped with RunUntil, Run or Update to make progress, so tests with two clients keep
 * serving both. Entering an instance takes two steps: wait for JoiningInstance, then answer with
 * InstanceLoaded.
 */
using Drevik.Gameplay;
using System.Collections.Concurrent;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>Clients over real loopback UDP against the whole server: lobby, a match with bots, back to the lobby.</summary>
[Collection(RealTimeLinkCollection.Name)]
public sealed class GameOverLoopbackTests : IDisposable
{
    /// <summary>
    /// Holds one file per client name. Joining again under the same name reuses the file, and with
    /// it the user ID.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly LocalServer m_server = new(debug: true);
    private readonly List<Player> m_players = [];

    public void Dispose()
    {
        // Clients go first, while their server still runs, and the folder last, because the
        // clients' files are in it.
        m_players.ForEach(player => player.Dispose());
        m_server.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void Hello_PlacesIntoTheLobby_WithTheServersFrameBase()
    {
        Player player = Join("a");
        player.RunUntil(() => player.Received.OfType<InstanceInfo>().Any());

        JoiningInstance joining = player.Received.OfType<JoiningInstance>().First();
        Assert.Equal("default", joining.InstanceID);
        // The lower bound of 0 means that the frame base may not lie ahead of the client's view of
        // server time; the upper bound allows it to be at most a minute old.
        Assert.InRange(player.Client.ServerTime.Ticks - joining.FrameBaseTick, 0, NanoTime.Seconds(60).Ticks);
        Assert.Contains(player.Received, message => message is PlayerJoined joined && joined.ID == player.Client.UserID);
        Assert.Contains(player.Received, message => message is InstanceInfo { ID: "default", PlayerCount: 1 });
    }

    [Fact]
    public void AServerRestartedOnTheSamePort_TakesTheReconnectingClientBackIntoTheLobby()
    {
        Player player = Join("a");
        int userID = player.Client.UserID;
        // The port is read before the server stops, so that the second server can be started on
        // the same one.
        int port = m_server.Port;
        m_server.Server.Stop();
        // Waits until the old client has noticed the loss, before the new server takes over the
        // port.
        player.RunUntil(() => player.Driver.Disconnects.Count > 0);

        using GameServer restarted = GameServer.Start(m_server.Settings with { GamePort = port }, m_server.Log);
        // A second Player under the same name stands in for the reconnecting client: it reads the
        // same file, which is why its user ID must match. The key comes from the restarted server,
        // as the default in Join belongs to the stopped one.
        Player back = Join("a", new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port), restarted.PublicKey);

        Assert.Equal(userID, back.Client.UserID);
        Assert.Equal("default", back.Joining!.InstanceID);
    }

    [Fact]
    public async Task TwoClientsAndTwoBots_PlayAMatch_SeeEachOtherMove_AndGoBackToTheLobby()
    {
        Player blue = Join("blue");
        Player red = Join("red");
        // Creating the match goes through Invoke, which passes in the director. The returned ID is
        // what both clients then wait to see in JoiningInstance.
        string matchID = await m_server.Server.Instances.Invoke(director => StartShortMatch(director, blue, red));
        foreach (Player player in new[] { blue, red })
        {
            player.RunUntil(() => player.Joining?.InstanceID == matchID);
            player.Client.Send(new InstanceLoaded { InstanceID = matchID }, Channel.Type.Reliable);
        }

        // Four characters: the two clients and, with the default of one bot per side, two bots.
        blue.RunUntil(() => blue.Spawns.Count >= 4);
        SpawnCharacter own = blue.Spawns.Single(spawn => spawn.PlayerID == blue.Client.UserID);
        SpawnCharacter other = red.RunUntilSpawned(red.Client.UserID);
        // Position stamps count from this point, so it must be the match's frame base and not the
        // lobby's; Joining already holds the match here.
        long frameBase = blue.Joining!.FrameBaseTick;
        Vector3 redFeet = other.Position.ToEngine();

        // Each client reports a straight run every fixed step, as its local character would.
        var path = new List<Vector3>();
        Vector3 start = own.Position.ToEngine();
        // A step is 0.1 units every 20 ms, about 5 units a second, for 4.9 units in all.
        for (int step = 0; step < 50; step++)
        {
            Vector3 at = start + new Vector3(step * 0.1f, 0f, 0f);
            path.Add(at);
            // Server time is in nanoseconds and a stamp in microseconds since the frame base: 2.5
            // seconds after it gives 2,500,000. As a uint it has room for about 71 minutes.
            uint timestamp = (uint)((blue.Client.ServerTime.Ticks - frameBase) / 1000);
            blue.Client.Send(new PhysUpdate { ID = own.CharacterID, Timestamp = timestamp, X = at.X, Y = at.Y, Z = at.Z, RotY = 90 }, Channel.Type.Unreliable);
            red.Client.Send(new PhysUpdate { ID = other.CharacterID, Timestamp = timestamp, X = redFeet.X, Y = redFeet.Y, Z = redFeet.Z },
                Channel.Type.Unreliable);
            // This wait sets the pace of the loop; red, which stands still but keeps reporting, is
            // only updated once per step.
            blue.Run(TimeSpan.FromMilliseconds(20));
            red.Update();
        }

        // Asks for 40 of the 50 reports, because they go over an unreliable channel and a few may
        // be missing.
        red.RunUntil(() => red.Moves.Count(update => update.ID == own.CharacterID) >= 40);
        // The tolerance below follows from the format: even a full 1/64 off on all three axes is
        // only about 0.027 units, under the 0.03 allowed, while neighbouring points of the path
        // are 0.1 apart and cannot be confused.
        PhysUpdate[] seen = [.. red.Moves.Where(update => update.ID == own.CharacterID)];
        // Positions travel as 1/64-unit fixed point.
        Assert.All(seen, update => Assert.Contains(path, at => Vector3.Distance(at, update.Position()) < 0.03f));
        Assert.True(seen.Zip(seen.Skip(1)).All(pair => pair.First.Timestamp <= pair.Second.Timestamp), "samples arrived out of order");
        // A client does not get its own movement back; an update for its own character would be a
        // correction by the server.
        Assert.DoesNotContain(blue.Moves, update => update.ID == own.CharacterID);
        Assert.Contains(blue.Moves, update => update.ID == other.CharacterID && Vector3.Distance(update.Position(), redFeet) < 0.03f);
        // Bots are told from clients by their negative player IDs.
        byte[] botCharacters = [.. blue.Spawns.Where(spawn => spawn.PlayerID < 0).Select(spawn => spawn.CharacterID)];
        Assert.Equal(2, botCharacters.Length);
        Assert.All(botCharacters, id => Assert.True(red.Moves.Count(update => update.ID == id) > 10, "a bot never moved"));

        blue.RunUntil(() => blue.Received.OfType<MatchResult>().Any());
        red.RunUntil(() => red.Received.OfType<MatchResult>().Any());
        // Distinct drops repeated states and keeps the order of first appearance, so this checks
        // that the phases came in this order with none left out.
        Assert.Equal(
            [MatchPhase.WaitingForPlayers, MatchPhase.StartCountdown, MatchPhase.Match, MatchPhase.End],
            blue.Received.OfType<MatchState>().Select(state => state.Phase).Distinct());
        // Single also requires that the result was sent just once; its four entries are the
        // clients and the bots.
        Assert.Equal(4, blue.Received.OfType<MatchResult>().Single().PlayerResults.Count);

        foreach (Player player in new[] { blue, red })
        {
            player.Client.Send(new LeaveMatch(), Channel.Type.Reliable);
            player.RunUntil(() => player.Joining?.InstanceID == "default");
        }

        // Leaving out the first letter finds both "Exception" and "exception" in the log.
        Assert.All(m_server.Log.Problems, line => Assert.DoesNotContain("xception", line.Message));
    }

    [Fact]
    public async Task AnHonestClientThroughALaggyLossyLink_IsNeverSentBack_ATeleportingOneIs()
    {
        // A fixed seed for the random conditions of the link. Only blue connects through the
        // proxy; red talks to the server directly and serves as the observer.
        using var proxy = new ImpairmentProxy(m_server.EndPoint, seed: 27)
        {
            Conditions = new LinkConditions { DelayMs = 150, JitterMs = 30, Loss = 0.02 },
        };
        Player blue = Join("blue", proxy.EndPoint);
        Player red = Join("red");
        // The walk takes at least 500 times 20 ms, so 10 seconds, and would outlast the default
        // match of 3. Without bots nobody else disturbs it.
        string matchID = await m_server.Server.Instances.Invoke(director => StartShortMatch(director, blue, red, bots: 0, length: 60));
        foreach (Player player in new[] { blue, red })
        {
            player.RunUntil(() => player.Joining?.InstanceID == matchID);
            player.Client.Send(new InstanceLoaded { InstanceID = matchID }, Channel.Type.Reliable);
        }

        SpawnCharacter own = blue.RunUntilSpawned(blue.Client.UserID);
        SpawnCharacter other = red.RunUntilSpawned(red.Client.UserID);
        long frameBase = blue.Joining!.FrameBaseTick;
        Vector3 spawn = own.Position.ToEngine();

        // A small walking circle round the spawn at 3 m/s, with a jump every two seconds that rises and falls as the
        // motor's body does, under gravity and drag: moved on by the time between the stamps it is sent with. Moved by
        // a fixed step per sample instead, a loaded machine plays it in slow motion against its stamps, and a jump
        // that falls too slowly is rightly refused.
        float lift = 0f, rise = 0f, t = 0f, nextJump = 0f;
        // Motion time starts at the first stamp, so t begins at 0 and the path begins exactly at
        // the spawn.
        uint start = (uint)((blue.Client.ServerTime.Ticks - frameBase) / 1000);
        for (int sample = 0; sample < 500; sample++)
        {
            uint timestamp = (uint)((blue.Client.ServerTime.Ticks - frameBase) / 1000);
            float now = (timestamp - start) / 1e6f;
            float dt = now - t;
            t = now;
            // True on the first sample already, so the walk opens with a jump, and the next one is
            // due 2 seconds later.
            if (t >= nextJump)
            {
                rise = 6.8f;
                nextJump += 2f;
            }
            else
            {
                // Gravity first, then drag, and the height below is moved on with the new speed.
                // The order matters, because the path has to look like that of the real motor.
                rise = (rise - ArenaPhysics.Gravity * dt) * (1f - CharacterMotor.Drag * dt);
            }

            lift += rise * dt;
            // The floor is at spawn height: landing clears both height and speed, so falling speed
            // does not build up while the character walks.
            if (lift < 0f)
            {
                lift = rise = 0f;
            }

            // A circle of radius 1 at 3 radians a second, which gives the 3 m/s. Subtracting 1
            // from the cosine puts the start on the spawn point: at t = 0 the offset is (0, 0),
            // and half a turn later, at about 1.05 seconds, it is (-2, 0).
            Vector3 at = spawn + new Vector3(MathF.Cos(3f * t) - 1f, lift, MathF.Sin(3f * t));
            blue.Client.Send(new PhysUpdate { ID = own.CharacterID, Timestamp = timestamp, X = at.X, Y = at.Y, Z = at.Z }, Channel.Type.Unreliable);
            // Red's stamps use blue's frame base, which is valid because both are in the same
            // match.
            Stand(red, other, frameBase);
            blue.Run(TimeSpan.FromMilliseconds(20));
            red.Update();
        }

        // Leaves time for a late correction to come through the delayed link before its absence is
        // checked.
        blue.Run(TimeSpan.FromMilliseconds(500));
        // Proves that the link really lost packets; otherwise the test would say nothing about
        // loss.
        Assert.True(proxy.Dropped > 0, "the link lost nothing");
        Assert.DoesNotContain(blue.Moves, update => update.ID == own.CharacterID);
        // With 2 percent loss about 490 of the 500 reports should get through, so 300 leaves a
        // wide margin and still shows that the walk was passed on.
        Assert.True(red.Moves.Count(update => update.ID == own.CharacterID) > 300, "the other client saw too little of the walk");

        // Twenty units toward the middle of the arena in one step.
        Vector3 far = other.Position.ToEngine() - new Vector3(20f * MathF.Sign(other.Position.ToEngine().X), 0f, 0f);
        // The sign of x decides the direction, so the jump goes toward x = 0: from x = 30 it would
        // end at 10. It relies on red's spawn not lying at x = 0, where the sign is 0 and the
        // character would stay put.
        red.Client.Send(new PhysUpdate
        {
            ID = other.CharacterID, Timestamp = (uint)((red.Client.ServerTime.Ticks - frameBase) / 1000), X = far.X, Y = far.Y, Z = far.Z,
        }, Channel.Type.Unreliable);
        // Red has stood still and should have had no update for its own character until now, so
        // the first one is the correction, and it must lead back to the spawn point.
        red.RunUntil(() => red.Moves.Any(update => update.ID == other.CharacterID));
        Assert.True(Vector3.Distance(red.Moves.First(update => update.ID == other.CharacterID).Position(), other.Position.ToEngine()) < 0.05f);
    }

    /// <summary>The client reports its character standing where it spawned.</summary>
    private static void Stand(Player player, SpawnCharacter spawn, long frameBase)
    {
        Vector3 feet = spawn.Position.ToEngine();
        uint timestamp = (uint)((player.Client.ServerTime.Ticks - frameBase) / 1000);
        player.Client.Send(new PhysUpdate { ID = spawn.CharacterID, Timestamp = timestamp, X = feet.X, Y = feet.Y, Z = feet.Z }, Channel.Type.Unreliable);
    }

    /// <summary>
    /// Takes the scene and mode from an existing level but plays it under rules of its own, with
    /// short times, so that a test sees a whole match in seconds. Both clients must already be
    /// known to the director, which they are once Join has returned.
    /// </summary>
    private static string StartShortMatch(InstanceDirector director, Player blue, Player red, int bots = 1, int length = 3)
    {
        var context = GameInstances.CreateContext(debug: true, director.Logger);
        Data.Rows.InstanceRow level = director.FindRow("Kilnyard.TDM")!;
        var rules = new Data.Rows.MatchRuleRow
        {
            IDText = "Short", Mode = level.Rules!.Mode, Countdown = 1, Length = length, RespawnDelay = 1,
            KillZoneScoreDuration = 5, InvulnerabilityDurationOnSpawn = 1,
        };
        // A new row with the same ID and scene, so the level's own row, which other matches may
        // use, stays unchanged.
        var row = new Data.Rows.InstanceRow { ID = level.ID, IDText = level.IDText, Enabled = true, Scene = level.Scene, Rules = rules };
        MatchInstance match = director.Create(row, (id, frameBase) => new MatchInstance(row, id, frameBase, context, seed: 3));
        // Sides are fixed before the clients are moved in, so that each is placed on its expected
        // team.
        match.Expect(blue.Client.UserID, Teams.Blue);
        match.Expect(red.Client.UserID, Teams.Red);
        // The number is per side: 1 gives two bots in all, 0 none.
        match.AddBots(bots, Teams.Blue);
        match.AddBots(bots, Teams.Red);
        director.Move(director.FindMember(blue.Client.UserID)!, match);
        director.Move(director.FindMember(red.Client.UserID)!, match);
        return match.ID;
    }

    /// <summary>A client logged in, time-synchronised, said Hello and confirmed the lobby.</summary>
    private Player Join(string name, System.Net.IPEndPoint? server = null, string? publicKey = null)
    {
        // The steps depend on each other: Hello needs a connection, and the time sync is awaited
        // because the tests work out their stamps from ServerTime. Adding the client to m_players
        // right away means it is disposed even if a later wait fails.
        var player = new Player();
        m_players.Add(player);
        server ??= m_server.EndPoint;
        player.Client.Connect(server.Address, server.Port, publicKey ?? m_server.PublicKey, LocalServer.BuildKey, m_folder.File(name + ".pb"));
        player.RunUntil(() => player.Client.CurrentState == ClientState.Connected);
        player.RunUntil(() => player.Client.IsTimeSyncReady);
        player.Client.Send(new Hello(), Channel.Type.Reliable);
        player.RunUntil(() => player.Joining is not null);
        // Confirms the instance the server has just named; only then is InstanceJoined awaited, so
        // the caller gets a client that is fully in the lobby.
        player.Client.Send(new InstanceLoaded { InstanceID = player.Joining!.InstanceID }, Channel.Type.Reliable);
        player.RunUntil(() => player.Received.OfType<InstanceJoined>().Any());
        return player;
    }

    /// <summary>One client and everything the server sent it.</summary>
    private sealed class Player : IDisposable
    {
        public Player()
        {
            Driver = new ClientDriver();
            // Listeners are set up in the constructor, before Join connects, so that early
            // messages are not missed. Joining keeps only the newest instance, which lets a test
            // wait for a move to the match or back, while Received keeps the whole history.
            Client.Listen<JoiningInstance>(message => { Joining = message; Received.Add(message); });
            Client.Listen<InstanceJoined>(Received.Add);
            Client.Listen<PlayerJoined>(Received.Add);
            Client.Listen<InstanceInfo>(Received.Add);
            Client.Listen<MatchState>(Received.Add);
            Client.Listen<MatchResult>(Received.Add);
            Client.Listen<SpawnCharacter>(Spawns.Add);
            Client.Listen<PhysUpdate>(Moves.Add);
            // Movement arrives singly or in bundles; both end in Moves, so the tests need not care
            // how the server packed it.
            Client.Listen<PhysUpdateBundle>(bundle => Moves.AddRange(bundle.Updates));
        }

        public ClientDriver Driver { get; }

        public UDPClient Client => Driver.Client;

        public JoiningInstance? Joining { get; private set; }

        public List<object> Received { get; } = [];

        public List<SpawnCharacter> Spawns { get; } = [];

        public List<PhysUpdate> Moves { get; } = [];

        public void RunUntil(Func<bool> done) => Driver.RunUntil(done);

        /// <summary>
        /// Gives the first spawn of that user, also when the character has since spawned again, and
        /// works for a spawn that arrived before the call.
        /// </summary>
        public SpawnCharacter RunUntilSpawned(int userID)
        {
            RunUntil(() => Spawns.Any(spawn => spawn.PlayerID == userID));
            return Spawns.First(spawn => spawn.PlayerID == userID);
        }

        public void Update() => Client.Update();

        /// <summary>
        /// Keeps the client served for at least the given time. The short sleep spares the
        /// processor, but can make a turn run somewhat over, which is why the tests take their
        /// stamps from the clock and not from a count of steps.
        /// </summary>
        public void Run(TimeSpan time)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < time)
            {
                Client.Update();
                Thread.Sleep(1);
            }
        }

        public void Dispose() => Driver.Dispose();
    }
}

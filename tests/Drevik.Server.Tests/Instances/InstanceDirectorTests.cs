/*
 * Exercises InstanceDirector, which places users into the lobby, queues and levels, through the
 * messages their clients send and receive. A move takes two steps: the director sends
 * JoiningInstance, and the user becomes a member only after answering with InstanceLoaded for that
 * same instance. The fixture's InLobby and Confirm play the client's side of this, and a
 * RecordingClient keeps what was sent until Take empties it. Time comes from a manual clock, and
 * counts, closing and renewal are worked out in Tick, so tests advance the clock and call Tick
 * themselves.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server.Bots;
using Drevik.Server.Instances;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Tests.Instances;

public sealed class InstanceDirectorTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so no members, log lines or clock time carry
    /// over.
    /// </summary>
    private readonly DirectorFixture m_fixture = new();

    private InstanceDirector Director => m_fixture.Director;

    [Fact]
    public void Hello_PlacesIntoTheLobby_ThroughTheJoinProtocol()
    {
        var client = new RecordingClient();

        Director.Hello(7, "Ada", client);

        JoiningInstance joining = Assert.IsType<JoiningInstance>(Assert.Single(client.Take()));
        Assert.Equal("default", joining.InstanceID);
        Assert.Equal(Director.Lobby.FrameBaseTick.Ticks, joining.FrameBaseTick);
        // Hello only offers the place: until the client confirms, the lobby has no member.
        Assert.Empty(Director.Lobby.Members);

        Director.Message(7, new InstanceLoaded { InstanceID = "default" });

        List<object> sent = client.Take();
        // The order matters to the client: it hears of its own joining first, then that the join
        // is complete, and after that gets one InstanceInfo for each row of the instance table.
        Assert.Equal(new PlayerJoined { ID = 7 }, sent[0]);
        Assert.Equal(new InstanceJoined(), sent[1]);
        Assert.Equal(GameData.Instances.Length, sent.Skip(2).OfType<InstanceInfo>().Count());
        Assert.Contains(new InstanceInfo { ID = "default", PlayerCount = 1 }, sent);
        Assert.All(client.Sent, s => Assert.Equal(Channel.Type.Reliable, s.Channel));
        Assert.Same(Director.Lobby, Director.FindMember(7)!.Instance);
    }

    [Fact]
    public void Joining_TellsBothSidesOfEachOther_ExistingMembersBeforeInstanceJoined()
    {
        RecordingClient first = m_fixture.InLobby(1);
        var second = new RecordingClient();

        Director.Hello(2, "Bo", second);
        // The lobby's members hear nothing of a newcomer who has not confirmed yet.
        Assert.Empty(first.Messages);
        m_fixture.Confirm(2, second);

        Assert.Equal([new PlayerJoined { ID = 2 }], first.Take());
        List<object> sent = second.Take();
        // Nothing was taken from the second client before, so its JoiningInstance is still in the
        // list. Taking four leaves out the instance counts that follow.
        Assert.Equal(
            [new JoiningInstance { InstanceID = "default", FrameBaseTick = Director.Lobby.FrameBaseTick.Ticks },
             new PlayerJoined { ID = 1 }, new PlayerJoined { ID = 2 }, new InstanceJoined()],
            sent.Take(4));
    }

    [Fact]
    public void Leaving_TellsTheOthers_AndAStaleLinkChangesNothing()
    {
        RecordingClient first = m_fixture.InLobby(1);
        RecordingClient second = m_fixture.InLobby(2);
        first.Take();

        // The director compares links, not just user ids: a leave reported for a link that is not
        // the member's own must not remove the member.
        Director.Left(2, new RecordingClient(), mayReturn: false);
        Assert.Empty(first.Messages);

        Director.Left(2, second, mayReturn: false);
        Assert.Equal([new PlayerLeft { ID = 2 }], first.Take());
        Assert.Null(Director.FindMember(2));
    }

    /// <summary>
    /// The ids are another existing instance, the lobby's id with a suffix, and nothing. None
    /// equals the offered "default", so the user remains known but in no instance.
    /// </summary>
    [Theory]
    [InlineData("MatchMaker")]
    [InlineData("default#2")]
    [InlineData("")]
    public void InstanceLoaded_ForAnotherInstance_IsIgnored(string wrong)
    {
        var client = new RecordingClient();
        Director.Hello(3, "Cy", client);
        client.Take();

        Director.Message(3, new InstanceLoaded { InstanceID = wrong });

        Assert.Empty(client.Messages);
        Assert.Null(Director.FindMember(3)!.Instance);
        Assert.Contains(m_fixture.Log.Problems, line => line.Message.StartsWith($"Ignored InstanceLoaded {wrong} from user 3"));
    }

    /// <summary>
    /// A user between instances has none to handle the message, so it is dropped with a log line,
    /// and the only thing sent is the earlier JoiningInstance.
    /// </summary>
    [Fact]
    public void Messages_WhileJoining_AreDropped()
    {
        var client = new RecordingClient();
        Director.Hello(3, "Cy", client);

        Director.Message(3, new FindMatch());

        Assert.IsType<JoiningInstance>(Assert.Single(client.Messages));
        Assert.Contains(m_fixture.Log.Problems, line => line.Message == "Dropped FindMatch from user 3 in no instance");
    }

    public static TheoryData<string> MemberFloods => ["second Hello", "message while joining", "InstanceLoaded for elsewhere"];

    /// <summary>Anyone can make an account, log in and repeat a mistake at will: the log takes 20 lines a second of it.</summary>
    [Theory]
    [MemberData(nameof(MemberFloods))]
    public void AFloodOfAMembersMistakes_IsLoggedAtABoundedRate(string kind)
    {
        // This case needs a user who said Hello but has not confirmed, whereas the other two start
        // from a member of the lobby.
        RecordingClient client = kind == "message while joining" ? new RecordingClient() : m_fixture.InLobby(4);
        if (kind == "message while joining")
        {
            Director.Hello(4, "Di", client);
        }

        // Taken after the set-up, so only the lines of the flood are counted.
        int before = m_fixture.Log.Lines.Count;
        for (int i = 0; i < 1000; i++)
        {
            switch (kind)
            {
                case "second Hello":
                    Director.Hello(4, "Di", client);
                    break;
                case "message while joining":
                    Director.Message(4, new FindMatch());
                    break;
                default:
                    Director.Message(4, new InstanceLoaded { InstanceID = "elsewhere" });
                    break;
            }
        }

        // The manual clock stands still during the loop, so the 1000 mistakes fall into one
        // instant and share a single second's allowance of 20 lines.
        Assert.Equal(20, m_fixture.Log.Lines.Count - before);
    }

    /// <summary>
    /// A repeated Hello on the link the member already uses must not start another join, or the
    /// client would be sent to load the lobby again.
    /// </summary>
    [Fact]
    public void SecondHello_OnTheSameLink_IsIgnored()
    {
        RecordingClient client = m_fixture.InLobby(4);

        Director.Hello(4, "Di", client);

        Assert.Empty(client.Messages);
        Assert.Same(Director.Lobby, Director.FindMember(4)!.Instance);
    }

    [Fact]
    public void Hello_OnANewLink_ReplacesTheOldMember()
    {
        RecordingClient watcher = m_fixture.InLobby(1);
        m_fixture.InLobby(4);
        watcher.Take();

        // InLobby makes a new client each time, so the second call for user 4 is a Hello on
        // another link.
        RecordingClient again = m_fixture.InLobby(4);

        // The old member leaves before the new one joins, so the others don't see the same id
        // twice.
        Assert.Equal([new PlayerLeft { ID = 4 }, new PlayerJoined { ID = 4 }], watcher.Take());
        Assert.Same(again, Director.FindMember(4)!.Link);
        Assert.Single(Director.Lobby.Members, member => member.UserID == 4);
    }

    [Theory]
    [InlineData(typeof(FindMatch), "MatchMaker")]
    [InlineData(typeof(SpectateMatch), "SpectateQueue")]
    public void LobbyButtons_MoveIntoTheQueues(Type message, string queue)
    {
        RecordingClient client = m_fixture.InLobby(5);

        // Attributes can hold a type but not a message object, so the message is created from its
        // type here.
        Director.Message(5, Activator.CreateInstance(message)!);

        Assert.Equal(queue, Assert.IsType<JoiningInstance>(Assert.Single(client.Take())).InstanceID);
        m_fixture.Confirm(5, client);
        Assert.Equal(queue, Director.FindMember(5)!.Instance!.ID);
    }

    /// <summary>
    /// Only leaving the matchmaking queue is announced with a notice of its own; leaving the
    /// spectate queue shows just as the move to the lobby.
    /// </summary>
    [Theory]
    [InlineData("MatchMaker", true)]
    [InlineData("SpectateQueue", false)]
    public void Cancelling_AQueue_GoesBackToTheLobby(string queue, bool matchmaking)
    {
        RecordingClient client = m_fixture.InLobby(5);
        Director.Message(5, matchmaking ? new FindMatch() : new SpectateMatch());
        m_fixture.Confirm(5, client);
        client.Take();

        Director.Message(5, matchmaking ? new CancelMatchmaking() : new CancelSpectate());

        List<object> sent = client.Take();
        if (matchmaking)
        {
            Assert.Equal(new MatchMakingCanceled { Reason = MatchMakingCancelReason.Request }, sent[0]);
        }

        Assert.Equal("default", Assert.IsType<JoiningInstance>(sent.Last()).InstanceID);
        // The user is out of the queue as soon as it cancels, before its client has confirmed the
        // lobby.
        Assert.DoesNotContain(Director.FindInstance(queue)!.Members, member => member.UserID == 5);
    }

    /// <summary>
    /// The user is in the lobby, so there is no queue or match to leave, and the message must
    /// neither move it nor send a reply.
    /// </summary>
    [Theory]
    [InlineData(typeof(CancelMatchmaking))]
    [InlineData(typeof(CancelSpectate))]
    [InlineData(typeof(LeaveMatch))]
    public void Leaving_WhatOneIsNotIn_IsDropped(Type message)
    {
        RecordingClient client = m_fixture.InLobby(5);

        Director.Message(5, Activator.CreateInstance(message)!);

        Assert.Empty(client.Messages);
        Assert.Same(Director.Lobby, Director.FindMember(5)!.Instance);
    }

    [Fact]
    public void ChangeInstance_WithoutDebug_IsRefused()
    {
        RecordingClient client = m_fixture.InLobby(6);

        Director.Message(6, new ChangeInstance { InstanceID = "Kilnyard.TDM" });

        // The refusal goes back to the client as a message, and no JoiningInstance follows it.
        Assert.Equal([new DebugMessage { Message = "ChangeInstance needs the server's Debug setting" }], client.Take());
        Assert.Same(Director.Lobby, Director.FindMember(6)!.Instance);
    }

    [Fact]
    public void ChangeInstance_WithDebug_MovesIntoALevel_WhereOthersFollow()
    {
        var fixture = new DirectorFixture(new InstanceOptions { Debug = true });
        RecordingClient first = fixture.InLobby(1);
        RecordingClient second = fixture.InLobby(2);

        fixture.Director.Message(1, new ChangeInstance { InstanceID = "Kilnyard.TDM" });
        string level = fixture.Confirm(1, first);
        // Asks by row id again, not by the id of the running instance: the second user must land
        // in the level the first one opened, not in a new one.
        fixture.Director.Message(2, new ChangeInstance { InstanceID = "Kilnyard.TDM" });

        // A level's instance id is its row id followed by # and a suffix, so several can run from
        // one row.
        Assert.StartsWith("Kilnyard.TDM#", level);
        Assert.Equal(level, fixture.Confirm(2, second));
        Assert.Equal([1, 2], fixture.Director.FindInstance(level)!.Members.Select(member => member.UserID));

        fixture.Director.Message(1, new ChangeInstance { InstanceID = "default" });
        Assert.Equal("default", first.Last<JoiningInstance>().InstanceID);
    }

    /// <summary>
    /// The second id has the form of a running instance's id; ChangeInstance takes row ids only, so
    /// it is as unknown as the first.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("Kilnyard.TDM#1")]
    public void ChangeInstance_ToAnUnknownRow_SaysSo(string id)
    {
        var fixture = new DirectorFixture(new InstanceOptions { Debug = true });
        RecordingClient client = fixture.InLobby(1);

        fixture.Director.Message(1, new ChangeInstance { InstanceID = id });

        Assert.Equal([new DebugMessage { Message = $"No instance {id}" }], client.Take());
    }

    [Fact]
    public void LeaveMatch_FromALevel_GoesToTheLobby_AndTheEmptyLevelCloses()
    {
        var fixture = new DirectorFixture(new InstanceOptions { Debug = true });
        RecordingClient client = fixture.InLobby(1);
        fixture.Director.Message(1, new ChangeInstance { InstanceID = "Tidewell.CTF" });
        Instance level = fixture.Director.FindInstance(fixture.Confirm(1, client))!;

        fixture.Director.Message(1, new LeaveMatch());
        // An empty level is closed in Tick. The client has not confirmed the lobby at this point,
        // so the lobby is empty as well, and yet it must stay open.
        fixture.Director.Tick();

        Assert.Equal("default", client.Last<JoiningInstance>().InstanceID);
        Assert.True(level.IsClosed);
        Assert.Null(fixture.Director.FindInstance(level.ID));
        Assert.False(fixture.Director.Lobby.IsClosed);
    }

    [Fact]
    public void Counts_ReachTheLobby_WhenTheyChange()
    {
        RecordingClient watcher = m_fixture.InLobby(1);
        RecordingClient client = m_fixture.InLobby(2);
        // Sends the counts that the set-up changed, so that the next Tick reports only the move
        // that follows.
        Director.Tick();
        watcher.Take();

        Director.Message(2, new FindMatch());
        m_fixture.Confirm(2, client);
        Director.Tick();

        // The lobby falls from two players to one and the queue rises from none to one, so just
        // those two rows are sent.
        Assert.Equal(
            [new PlayerLeft { ID = 2 }, new InstanceInfo { ID = "default", PlayerCount = 1 },
             new InstanceInfo { ID = "MatchMaker", PlayerCount = 1 }],
            watcher.Take());
        // Nothing has changed since the last Tick, so no counts go out.
        Director.Tick();
        Assert.Empty(watcher.Messages);
    }

    [Fact]
    public void Reconnecting_IntoAnInstanceThatTakesBack_ReturnsThere_WithinTheHold()
    {
        RecordingClient client = m_fixture.InLobby(1);
        InstanceRow row = Director.FindRow("Kilnyard.TDM")!;
        // Create hands the factory the new id and the frame base time, which lets the test supply
        // its own kind of instance.
        var arena = Director.Create(row, (id, now) => new TakingBack(row, id, now));
        Director.Move(Director.FindMember(1)!, arena);
        m_fixture.Confirm(1, client);

        // A return needs both sides: the leave must allow it, and the instance must take the user
        // back.
        Director.Left(1, client, mayReturn: true);
        RecordingClient back = new();
        Director.Hello(1, "Ada", back);
        Assert.Equal(arena.ID, back.Last<JoiningInstance>().InstanceID);

        Director.Left(1, back, mayReturn: true);
        // Advancing by exactly the hold is enough for it to run out; a user who comes back at that
        // moment goes to the lobby.
        m_fixture.Clock.Advance(InstanceDirector.ReconnectHold);
        RecordingClient late = new();
        Director.Hello(1, "Ada", late);
        Assert.Equal("default", late.Last<JoiningInstance>().InstanceID);
    }

    /// <summary>
    /// Each case lacks one condition for a return. With false, the user leaves an instance that
    /// would take it back, but mayReturn is false; with true, mayReturn is true, but the user was
    /// only in the lobby.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reconnecting_AfterQuitting_OrFromTheLobby_GoesToTheLobby(bool fromLobby)
    {
        RecordingClient client = m_fixture.InLobby(1);
        if (!fromLobby)
        {
            InstanceRow row = Director.FindRow("Kilnyard.TDM")!;
            Director.Move(Director.FindMember(1)!, Director.Create(row, (id, now) => new TakingBack(row, id, now)));
            m_fixture.Confirm(1, client);
        }

        Director.Left(1, client, mayReturn: fromLobby);
        RecordingClient back = new();
        Director.Hello(1, "Ada", back);

        Assert.Equal("default", back.Last<JoiningInstance>().InstanceID);
    }

    [Fact]
    public void Renewal_InPlace_GivesTheLobbyAFreshFrameBase_ThatMembersConfirm()
    {
        RecordingClient client = m_fixture.InLobby(1);
        // An age of exactly RenewAge already counts as due.
        m_fixture.Clock.Advance(Director.Options.RenewAge);

        Director.Tick();

        // The lobby keeps its id and gets the current time as its frame base, so members are asked
        // to load it again under the same name.
        JoiningInstance again = client.Last<JoiningInstance>();
        Assert.Equal(("default", m_fixture.Clock.Now.Ticks), (again.InstanceID, again.FrameBaseTick));
        Assert.Equal(m_fixture.Clock.Now, Director.Lobby.FrameBaseTick);
        client.Take();
        m_fixture.Confirm(1, client);
        // The member never left, so confirming brings InstanceJoined alone, without another
        // PlayerJoined or the counts.
        Assert.Equal([new InstanceJoined()], client.Take());
        Assert.Same(Director.Lobby, Director.FindMember(1)!.Instance);
    }

    [Fact]
    public void Renewal_IntoAFreshInstance_MovesEveryoneThere()
    {
        RecordingClient client = m_fixture.InLobby(1);
        InstanceRow row = Director.FindRow("Tutorial.Practice")!;
        var old = Director.Create(row, (id, now) => new TakingBack(row, id, now));
        Director.Move(Director.FindMember(1)!, old);
        m_fixture.Confirm(1, client);
        // The bot is there to show that members without a client are carried over too. Its
        // negative id sorts before the user's in the check below.
        Director.AddBot(new BotIdentity(-1, "Bot", [], Glicko2Rating.Initial), old);
        m_fixture.Clock.Advance(Director.Options.RenewAge);

        // The first Tick creates the renewal and asks the user to move. The old instance can close
        // only when it is empty, so the second Tick comes after the confirmation.
        Director.Tick();
        string renewed = m_fixture.Confirm(1, client);
        Director.Tick();

        // The renewed level comes from the same row but has an id of its own, unlike the lobby,
        // which is renewed in place.
        Assert.NotEqual(old.ID, renewed);
        Assert.StartsWith("Tutorial.Practice#", renewed);
        Assert.Equal(m_fixture.Clock.Now.Ticks, client.Last<JoiningInstance>().FrameBaseTick);
        Assert.Equal([-1, 1], Director.FindInstance(renewed)!.Members.Select(member => member.UserID).Order());
        Assert.True(old.IsClosed);
    }

    [Fact]
    public void MicrosSinceFrameBase_WrapsAt32Bits()
    {
        var instance = new Instance(Director.Lobby.Row, "x", NanoTime.FromTicks(1_000));

        // Ticks are nanoseconds here: 6,000 less the frame base of 1,000 leaves 5,000 ticks, which
        // is 5 microseconds.
        Assert.Equal(5u, instance.MicrosSinceFrameBase(NanoTime.FromTicks(6_000)));
        // The distance is 4,294,967,299 microseconds, 3 more than 2^32, so the 32-bit result wraps
        // round to 3. The cast to long keeps the test's own sum from overflowing.
        Assert.Equal(3u, instance.MicrosSinceFrameBase(NanoTime.FromTicks(1_000 + (((long)uint.MaxValue + 4) * 1000))));
    }

    /// <summary>
    /// An instance that takes any user back and renews itself into a fresh one of its own kind, so
    /// the reconnect and renewal tests can reach those paths without running a real match.
    /// </summary>
    private sealed class TakingBack(InstanceRow row, string id, NanoTime frameBase) : Instance(row, id, frameBase)
    {
        public override bool TakesBack(int userID) => true;

        /// <summary>
        /// Passes on the same row with the new id and time, so the renewed instance also takes
        /// users back and can be renewed again.
        /// </summary>
        public override Instance? CreateRenewal(string id, NanoTime now) => new TakingBack(Row, id, now);
    }
}

using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Proto;

using Drevik.Server.Bots;

namespace Drevik.Server.Instances;

/// <summary>
/// Every instance and every member: places a client into the lobby on <c>Hello</c>, moves members between
/// instances with the join protocol (<c>JoiningInstance</c>, the client's <c>InstanceLoaded</c>, then
/// <c>InstanceJoined</c>), tells members who comes and goes, and takes reconnecting players back to where they
/// dropped out.
/// </summary>
/// <remarks>
/// Single-threaded: one thread feeds it the sessions' events, the members' messages and the ticks, and it alone
/// changes who is where. Without loops (<see cref="RunOn"/>) it runs every instance on that thread too; with them,
/// the instances made on demand run on their loops, and the director touches one only under its gate.
/// </remarks>
public sealed partial class InstanceDirector
{
    /// <summary>How long a player who dropped out of a match may come back into it.</summary>
    public static readonly NanoTime ReconnectHold = NanoTime.Seconds(60);

    private readonly Dictionary<string, InstanceRow> m_rows;
    private readonly Dictionary<string, Instance> m_instances = [];
    private readonly Dictionary<int, InstanceMember> m_members = [];

    // The instances of this tick, copied so the tick may close some; kept to spare a copy per tick.
    private readonly List<Instance> m_ticking = [];
    private readonly Dictionary<int, (Instance Instance, NanoTime Until)> m_holds = [];
    private readonly IClock m_clock;
    private readonly ILogger m_logger;

    // What members provoke is logged at a bounded rate: anyone can make an account and send anything.
    private readonly LogLimiter m_memberLines;
    private readonly Action<string> m_dropped;
    private int m_nextSuffix = 1;
    private int m_nextBotID = -1;

    public InstanceDirector(IEnumerable<InstanceRow> rows, InstanceOptions options, IClock clock, ILogger logger)
    {
        m_rows = rows.Where(row => row.IDText is not null).ToDictionary(row => row.IDText!);
        Options = options;
        m_clock = clock;
        m_logger = logger;
        m_memberLines = new LogLimiter(logger, clock);
        m_dropped = WarnAboutMember;
        NanoTime now = clock.Now;
        Lobby = AddFixed(InstanceIDs.Lobby, now);
        MatchMaker = options.Kinds.MatchMaker(RowOf(InstanceIDs.MatchMaker), now);
        Register(MatchMaker);
        SpectateQueue = options.Kinds.SpectateQueue(RowOf(InstanceIDs.SpectateQueue), now);
        Register(SpectateQueue);
    }

    public InstanceOptions Options { get; }

    public Instance Lobby { get; }

    public Instance MatchMaker { get; }

    public Instance SpectateQueue { get; }

    public IEnumerable<Instance> Instances => m_instances.Values;

    public IReadOnlyCollection<InstanceMember> Members => m_members.Values;

    public NanoTime Now => m_clock.Now;

    public IClock Clock => m_clock;

    public ILogger Logger => m_logger;

    public InstanceMember? FindMember(int userID) => m_members.GetValueOrDefault(userID);

    public Instance? FindInstance(string id) => m_instances.GetValueOrDefault(id);

    public InstanceRow? FindRow(string idText) => m_rows.GetValueOrDefault(idText);

    /// <summary>
    /// A logged-in client said <c>Hello</c>: it goes back into the match it dropped out of, if that still takes
    /// it, and otherwise into the lobby. A second <c>Hello</c> on the same link is ignored.
    /// </summary>
    public void Hello(int userID, string name, IClientLink link)
    {
        if (m_members.TryGetValue(userID, out InstanceMember? existing))
        {
            if (Equals(existing.Link, link))
            {
                WarnAboutMember($"Ignored a second Hello from user {userID}");
                return;
            }

            Drop(existing, mayReturn: true);
        }

        var member = new InstanceMember(userID, name, link);
        m_members.Add(userID, member);
        Instance target = Lobby;
        if (m_holds.Remove(userID, out var hold) && (hold.Until > Now || HoldsSeatOf(hold.Instance, userID)) && TakesBack(hold.Instance, userID))
        {
            m_logger.Log($"User {userID} reconnected into {hold.Instance}");
            target = hold.Instance;
        }

        Move(member, target);
        HandOver();
    }

    /// <summary>
    /// The client on <paramref name="link"/> is gone. When it may come back (it lost its connection rather than
    /// quit), a match that takes it back keeps its place for <see cref="ReconnectHold"/>, or as long as it holds its seat.
    /// </summary>
    public void Left(int userID, IClientLink link, bool mayReturn)
    {
        if (m_members.TryGetValue(userID, out InstanceMember? member) && Equals(member.Link, link))
        {
            Drop(member, mayReturn);
        }
    }

    /// <summary>A message from a logged-in client; for an instance on a loop, it is handled there.</summary>
    public void Message(int userID, object message)
    {
        if (!m_members.TryGetValue(userID, out InstanceMember? member))
        {
            return;
        }

        if (HandleCommand(member, message))
        {
            HandOver();
        }
        else if (member.Instance is { Loop: { } loop } instance)
        {
            Queue(loop, instance, member, message);
        }
        else if (member.Instance?.OnMessage(member, message) != true)
        {
            WarnAboutMember($"Dropped {message.GetType().Name} from {member} in {member.Instance?.ID ?? "no instance"}");
        }
        else
        {
            // The queue may have made a match.
            HandOver();
        }
    }

    /// <summary>
    /// Runs the tick of every instance not on a loop, closes the empty ones, renews old frame bases and reports
    /// counts.
    /// </summary>
    public void Tick()
    {
        NanoTime now = Now;
        m_ticking.Clear();
        m_ticking.AddRange(m_instances.Values);
        foreach (Instance instance in m_ticking)
        {
            if (instance.Loop is null)
            {
                instance.Tick(now);
            }

            if (instance.ClosesWhenEmpty && instance.Members.Count == 0 && instance.JoiningCount == 0)
            {
                Close(instance);
            }
            else if (now - instance.FrameBaseTick >= Options.RenewAge)
            {
                Renew(instance, now);
            }
        }

        Flush();
        SendCounts();
        HandOver();
    }

    /// <summary>
    /// Sends the gathered relays of every instance not on a loop and hands the loops the messages of the batch;
    /// between ticks, after a batch of messages was handled.
    /// </summary>
    public void Flush()
    {
        foreach (Instance instance in m_instances.Values)
        {
            if (instance.Loop is null)
            {
                instance.Flush();
            }
        }

        HandOver();
    }

    /// <summary>
    /// Adds a member that needs no loading (a bot) straight into <paramref name="instance"/>; asked on a loop's
    /// thread, it comes in as soon as the director's thread gets to it.
    /// </summary>
    public InstanceMember AddBot(BotIdentity identity, Instance instance)
    {
        var bot = new InstanceMember(identity.ID, identity.Name, link: null) { Loadout = identity.Loadout, Rating = identity.Rating };
        if (m_home is { IsCurrent: false } home)
        {
            home.Post(() =>
            {
                if (!instance.IsClosed)
                {
                    AddBot(bot, instance);
                }
            });
            return bot;
        }

        AddBot(bot, instance);
        return bot;
    }

    /// <summary>Takes a bot out of the game.</summary>
    public void RemoveBot(InstanceMember bot)
    {
        if (Deferred(bot, () => RemoveBot(bot)))
        {
            return;
        }

        if (bot.IsBot && m_members.Remove(bot.UserID))
        {
            LeaveCurrent(bot);
        }
    }

    /// <summary>A new instance of <paramref name="row"/> with a fresh suffix, made by <paramref name="create"/>.</summary>
    public T Create<T>(InstanceRow row, Func<string, NanoTime, T> create)
        where T : Instance
    {
        T instance = create($"{row.IDText}#{m_nextSuffix++}", Now);
        Register(instance);
        return instance;
    }

    /// <summary>
    /// Starts moving <paramref name="member"/> into <paramref name="target"/>: it leaves where it is now and, a
    /// client, is told to load the target; a bot is in at once.
    /// </summary>
    public void Move(InstanceMember member, Instance target)
    {
        if (Deferred(member, () => Move(member, target)))
        {
            return;
        }

        if (target.IsClosed)
        {
            throw new InvalidOperationException($"Instance {target} is closed");
        }

        LeaveCurrent(member);
        if (member.IsBot)
        {
            Enter(member, target);
            return;
        }

        member.Joining = target;
        target.JoiningCount++;
        member.Send(new JoiningInstance { InstanceID = target.ID, FrameBaseTick = target.FrameBaseTick.Ticks });
    }

    /// <summary>A bot's user id: negative, so it never meets an account's. Any thread may ask.</summary>
    public int NextBotID() => Interlocked.Decrement(ref m_nextBotID) + 1;

    private void AddBot(InstanceMember bot, Instance instance)
    {
        m_members.Add(bot.UserID, bot);
        Move(bot, instance);
    }

    private InstanceRow RowOf(string id) => FindRow(id) ?? throw new InvalidDataException($"The instance table has no row {id}");

    private Instance AddFixed(string id, NanoTime now)
    {
        var instance = new Instance(RowOf(id), id, now) { ClosesWhenEmpty = false };
        Register(instance);
        return instance;
    }

    private void Register(Instance instance)
    {
        instance.Director = this;
        m_instances.Add(instance.ID, instance);
        PlaceOnLoop(instance);
    }

    private void Loaded(InstanceMember member, string instanceID)
    {
        Instance? target = member.Joining;
        if (target is null || target.ID != instanceID)
        {
            WarnAboutMember($"Ignored InstanceLoaded {instanceID} from {member}, joining {target?.ID ?? "nothing"}");
            return;
        }

        member.Joining = null;
        target.JoiningCount--;
        if (member.Instance == target)
        {
            // A renewal in place: the member stays; only the new frame base needed confirming.
            member.Send(new InstanceJoined());
            return;
        }

        Enter(member, target);
    }

    /// <summary>The newcomer hears of everyone present and itself, then that it is in; the others hear of it.</summary>
    private void Enter(InstanceMember member, Instance target)
    {
        lock (target.Gate)
        {
            EnterUnderGate(member, target);
        }
    }

    private void EnterUnderGate(InstanceMember member, Instance target)
    {
        foreach (InstanceMember present in target.Members)
        {
            member.Send(new PlayerJoined { ID = present.UserID });
        }

        member.Send(new PlayerJoined { ID = member.UserID });
        member.Send(new InstanceJoined());
        target.Broadcast(new PlayerJoined { ID = member.UserID });
        target.Add(member);
        member.Instance = target;
        Placed(member, target, inside: true);
        if (target == Lobby)
        {
            SendAllCounts(member);
        }

        target.OnJoined(member);
    }

    private void LeaveCurrent(InstanceMember member)
    {
        SendQueued();
        if (member.Joining is { } joining)
        {
            member.Joining = null;
            joining.JoiningCount--;
        }

        if (member.Instance is not { } current)
        {
            return;
        }

        lock (current.Gate)
        {
            current.Remove(member);
            member.Instance = null;
            Placed(member, current, inside: false);
            current.Broadcast(new PlayerLeft { ID = member.UserID });
            current.OnLeft(member);
        }
    }

    private void Drop(InstanceMember member, bool mayReturn)
    {
        Instance? current = member.Instance ?? member.Joining;
        m_members.Remove(member.UserID);
        LeaveCurrent(member);
        if (mayReturn && current is not null && TakesBack(current, member.UserID))
        {
            m_holds[member.UserID] = (current, Now + ReconnectHold);
        }
    }

    private void Close(Instance instance)
    {
        lock (instance.Gate)
        {
            instance.IsClosed = true;
            instance.OnClosed();
        }

        m_instances.Remove(instance.ID);
        if (instance.Loop is { } loop)
        {
            loop.Stop(instance);
            loop.Load--;
        }

        foreach (int userID in m_holds.Where(hold => hold.Value.Instance == instance).Select(hold => hold.Key).ToArray())
        {
            m_holds.Remove(userID);
        }
    }

    private static bool HoldsSeatOf(Instance instance, int userID)
    {
        lock (instance.Gate)
        {
            return instance.HoldsSeatOf(userID);
        }
    }

    private void WarnAboutMember(string line)
    {
        if (m_memberLines.Allow())
        {
            m_logger.LogWarning(line);
        }
    }
}

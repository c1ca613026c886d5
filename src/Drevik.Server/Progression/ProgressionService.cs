using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Sessions;

namespace Drevik.Server.Progression;

/// <summary>
/// The sessions' way to the account grains: the full state when a player says Hello, the progression requests a
/// player sends, and what each grain call changed back to that player's client.
/// </summary>
/// <remarks>
/// Lives on the server loop. A grain call never blocks it: each answer is posted back to the loop, where the peer
/// is checked to be still the same before anything is sent to it. Calls made while the silo is still starting
/// wait for it.
/// </remarks>
public sealed class ProgressionService(
    Task<ProgressionSilo> silo, SessionHost sessions, Action<Action> post, IClock clock, ILogger logger)
    : INameDirectory
{
    // The names of the accounts heard of since the start, so suggestions avoid them.
    private readonly Dictionary<int, string> m_names = [];

    // Per account, the handling of its latest call: the next call waits for it.
    private readonly Dictionary<int, Task> m_handled = [];

    // A failing database would fail every call: the log gets a bounded share of them.
    private readonly LogLimiter m_failures = new(logger, clock);

    /// <summary>A grain call changed the account; raised on the loop, for the instances to show the new name, loadout or rating.</summary>
    public event Action<int, AccountUpdate>? OnChanged;

    /// <summary>
    /// Sends the player's profile, inventory and loadout, then hands the state on; when the grain cannot answer, the
    /// player still goes on, with a fresh account's state and nothing mirrored.
    /// </summary>
    public void Hello(PeerSession peer, Action<AccountState> then) =>
        Call(peer, grain => grain.Snapshot(), state =>
        {
            m_names[peer.UserID] = state.Name;
            Send(peer, AccountMessages.PlayerInfo(peer.UserID, state));
            Send(peer, AccountMessages.Inventory(state));
            Send(peer, AccountMessages.Loadout(state));
            then(state);
        }, () => then(new AccountState()));

    /// <summary>A progression request from a logged-in player; false for a message that is not one.</summary>
    public bool Handle(PeerSession peer, object message)
    {
        if (message is GenerateNameSuggestion)
        {
            Suggest(peer);
            return true;
        }

        Func<IAccountGrain, Task<AccountUpdate>>? call = message switch
        {
            EquipItem equip => grain => grain.Equip(equip.Slot, equip.ItemID),
            SetName name => grain => grain.SetName(name.Name),
            DebugGiveItem give => grain => grain.DebugGiveItem(give.TypeID, give.Count ?? 1, give.EventID),
            DebugGiveBundle bundle => grain => grain.DebugGiveBundle(bundle.ID, bundle.EventID),
            DebugChangeStat stat => grain => grain.DebugChangeStat(stat.Stat, stat.Delta),
            DebugChangeRating rating => grain => grain.DebugChangeRating(rating.Delta),
            DebugDeleteItem delete => grain => grain.DebugDeleteItem(delete.ItemID),
            _ => null,
        };
        if (call is null)
        {
            return false;
        }

        Call(peer, call, update =>
        {
            Tell(peer, update);
            OnChanged?.Invoke(peer.UserID, update);
        });
        return true;
    }

    /// <summary>A name from the name parts that no account heard of uses, once the silo (which holds the rules) is up.</summary>
    private void Suggest(PeerSession peer) =>
        _ = silo.ContinueWith(up => post(() =>
        {
            if (up.IsCompletedSuccessfully && sessions.IsCurrent(peer))
            {
                Send(peer, new NameSuggestion { Name = up.GetAwaiter().GetResult().Suggestions.Next(Random.Shared, this) });
            }
        }), TaskScheduler.Default);

    public bool IsTaken(string name) => m_names.Values.Contains(name, StringComparer.OrdinalIgnoreCase);

    /// <summary>What a grain call changed, told to the player if still connected.</summary>
    public void Tell(PeerSession peer, AccountUpdate update)
    {
        if (update.Renamed is { } name)
        {
            m_names[peer.UserID] = name;
        }

        if (update.Refused is { } refused)
        {
            Send(peer, new DebugMessage { Message = refused });
        }

        AccountMessages.Tell(peer.UserID, update, new PeerClient(sessions, peer));
    }

    /// <summary>Each human's share of a finished match into their account, told to them if they are still connected.</summary>
    /// <remarks>Raised on the instances' thread; the calls are made from the loop.</remarks>
    public void MatchFinished(MatchOutcome outcome) => post(() =>
    {
        foreach ((int userID, MatchRecord record) in outcome.Records)
        {
            Call(userID, grain => grain.ApplyMatchResult(record), update =>
            {
                if (sessions.FindPlayer(userID) is { } peer)
                {
                    Tell(peer, update);
                }

                OnChanged?.Invoke(userID, update);
            });
        }
    });

    /// <summary>Calls the player's grain once the silo is up; the answer comes back on the loop while the peer is current.</summary>
    private void Call<T>(PeerSession peer, Func<IAccountGrain, Task<T>> call, Action<T> onLoop, Action? onFailure = null) =>
        Call(peer.UserID, call,
            result =>
            {
                if (sessions.IsCurrent(peer))
                {
                    onLoop(result);
                }
            },
            () =>
            {
                if (onFailure is not null && sessions.IsCurrent(peer))
                {
                    onFailure();
                }
            });

    /// <summary>
    /// One account's calls go one after the other, each once the answer before it was handled here: answers that
    /// overtook each other would leave the client's mirror otherwise than the grain.
    /// </summary>
    private void Call<T>(int userID, Func<IAccountGrain, Task<T>> call, Action<T> onLoop, Action? onFailure = null)
    {
        Task previous = m_handled.GetValueOrDefault(userID, Task.CompletedTask);
        var handled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_handled[userID] = handled.Task;
        _ = CallAfterAsync(previous, userID, call).ContinueWith(done => post(() =>
        {
            try
            {
                Deliver(userID, done, onLoop, onFailure);
            }
            finally
            {
                handled.SetResult();
                if (m_handled.GetValueOrDefault(userID) == handled.Task)
                {
                    m_handled.Remove(userID);
                }
            }
        }), TaskScheduler.Default);
    }

    private void Deliver<T>(int userID, Task<T> done, Action<T> onLoop, Action? onFailure)
    {
        if (!done.IsFaulted)
        {
            onLoop(done.GetAwaiter().GetResult());
            return;
        }

        if (m_failures.Allow())
        {
            logger.LogException($"Account grain of user {userID} failed", done.Exception!.GetBaseException());
        }

        onFailure?.Invoke();
    }

    private async Task<T> CallAfterAsync<T>(Task previous, int userID, Func<IAccountGrain, Task<T>> call)
    {
        await previous;
        return await call((await silo).Account(userID));
    }

    private void Send<T>(PeerSession peer, T message)
        where T : notnull => sessions.Send(peer, message, Channel.Type.Reliable);

    private sealed record PeerClient(SessionHost Sessions, PeerSession Peer) : IClientLink
    {
        public void Send<T>(T message, Channel.Type channel)
            where T : notnull => Sessions.Send(Peer, message, channel);
    }
}

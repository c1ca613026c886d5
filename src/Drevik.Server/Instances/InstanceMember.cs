using Drevik.Net;
using Drevik.Protocol.Progression;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Instances;

/// <summary>
/// A player as the instances see it: a logged-in client, or a bot, which has no link and joins at once.
/// A member is in at most one instance, or on its way into one.
/// </summary>
public sealed class InstanceMember(int userID, string name, IClientLink? link)
{
    public int UserID { get; } = userID;

    /// <summary>The name others see; an account's changes when its player renames.</summary>
    public string Name { get; internal set; } = name;

    /// <summary>Where messages to the client go; null for a bot.</summary>
    public IClientLink? Link { get; } = link;

    public bool IsBot => Link is null;

    /// <summary>The instance the member has joined, if any.</summary>
    public Instance? Instance { get; internal set; }

    /// <summary>The instance the member was told to load and has not confirmed yet.</summary>
    public Instance? Joining { get; internal set; }

    /// <summary>The loadout others see in a match: the account's, or a bot's own.</summary>
    public IReadOnlyList<LoadoutEntry> Loadout { get; internal set; } = [];

    /// <summary>What matchmaking balances the sides by: the account's rating, or a bot's own.</summary>
    public Glicko2Rating Rating { get; internal set; } = Glicko2Rating.Initial;

    /// <summary>The match rules' IDText of the mode the member last asked the queue for; empty for any.</summary>
    public string SoughtMode { get; internal set; } = "";

    public void Send<T>(T message, Channel.Type channel = Channel.Type.Reliable)
        where T : notnull => Link?.Send(message, channel);

    public override string ToString() => IsBot ? $"bot {UserID}" : $"user {UserID}";
}

using Drevik.Client.Session;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Progression;

/// <summary>What the client knows of the player's account: the name, the last name suggestion, the support id and the lifetime statistics.</summary>
public sealed class AccountSystem : SingleInstance<AccountSystem>
{
    /// <summary>Statistics kept; there are a dozen types.</summary>
    public const int MaxStatistics = 64;

    /// <summary>Characters of a name kept; the name rules allow far fewer, a server sending more is cut.</summary>
    public const int MaxNameLength = 64;

    /// <summary>The own name changed.</summary>
    public static event Action? OnNameChanged;

    /// <summary>Empty until the server names the player.</summary>
    public string PlayerName { get; private set; } = "";

    /// <summary>The last name the server suggested, empty while none.</summary>
    public string NameSuggestion { get; private set; } = "";

    public string SupportID { get; private set; } = "";

    public IReadOnlyList<Statistic> Statistics { get; private set; } = [];

    /// <summary>The rating the server keeps for team matches.</summary>
    public float Rating { get; private set; }

    /// <summary>The value of a statistic, 0 when the server sent none of that type.</summary>
    public long GetStatistic(StatisticType type)
    {
        foreach (Statistic statistic in Statistics)
        {
            if (statistic.Type == type)
                return statistic.Value;
        }
        return 0;
    }

    protected override void OnCreated()
    {
        NetClient.Listen<PlayerInfo>(OnPlayerInfo);
        NetClient.Listen<Protocol.Progression.NameSuggestion>(suggestion => NameSuggestion = Bounded(suggestion.Name));
        NetClient.Listen<NameChanged>(OnNameChangedMessage);
    }

    protected override void OnDestroyed() => NetClient.RemoveListeners(this);

    private void OnPlayerInfo(PlayerInfo info)
    {
        // Profiles of other players pass through here too; only the own one is the account's.
        if (info.UserID != NetClient.ClientID)
            return;
        string name = Bounded(info.PlayerName);
        bool renamed = PlayerName != name;
        PlayerName = name;
        SupportID = info.SupportID;
        Rating = info.Rating;
        Statistics = [.. info.Statistics.Take(MaxStatistics)];
        if (renamed)
            OnNameChanged?.Invoke();
    }

    private void OnNameChangedMessage(NameChanged changed)
    {
        // Other players' renames are told to everyone who sees them; they are not the own name.
        if (changed.UserID != NetClient.ClientID)
            return;
        PlayerName = Bounded(changed.Name);
        OnNameChanged?.Invoke();
    }

    private static string Bounded(string name) => name.Length > MaxNameLength ? name[..MaxNameLength] : name;
}

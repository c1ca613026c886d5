using Drevik.Client.Session;

namespace Drevik.Client.Match;

public sealed partial class PlayerSystem
{
    /// <summary>Whose view the camera shows: the local player, or another one while spectating.</summary>
    public int ObservedPlayerID { get; private set; }

    /// <summary>The observed player's character while it is spawned.</summary>
    public Player? Observed { get; private set; }

    /// <summary>Observation moved to another character, or to none while the observed player is dead.</summary>
    public static event Action<Player?>? OnObserve;

    /// <summary>The team of the observed player: friend and foe are seen from its side.</summary>
    public int ObservedTeam => Services.TeamOf(ObservedPlayerID);

    /// <summary>Whether a team is the observed player's own (no match running: everyone is).</summary>
    public static bool IsFriendly(int team) =>
        team == MatchSystem.GetPlayerTeam(Instance?.ObservedPlayerID ?? NetClient.ClientID);

    /// <summary>Shows the game through this character's eyes; the old one is let go first.</summary>
    public void Observe(Player? player)
    {
        if (Observed == player)
            return;
        Observed?.SetObserved(false);
        Observed = player;
        if (player != null)
        {
            ObservedPlayerID = player.ID;
            player.SetObserved(true);
        }
        RefreshPresentation();
        OnObserve?.Invoke(player);
    }

    /// <summary>Observes the next (or, with a negative step, the previous) spawned character by player ID.</summary>
    public void ObserveNext(int step)
    {
        if (m_players.Count == 0)
            return;
        Player[] order = [.. m_players.Values.OrderBy(p => p.ID)];
        int current = Array.FindIndex(order, p => p.ID == ObservedPlayerID);
        int next = current < 0 ? 0 : ((current + step) % order.Length + order.Length) % order.Length;
        Observe(order[next]);
    }

    private void OnPlayerSpawned(Player player)
    {
        if (player.ID == ObservedPlayerID)
            Observe(player);
    }

    private void OnPlayerRemoved(Player player)
    {
        if (Observed != player)
            return;
        Observed = null;
        OnObserve?.Invoke(null);
    }

    /// <summary>Name plates take the observed player's side after a team change or a change of view.</summary>
    private void RefreshPresentation()
    {
        foreach (Player player in m_players.Values)
            player.ApplyPresentation();
    }
}

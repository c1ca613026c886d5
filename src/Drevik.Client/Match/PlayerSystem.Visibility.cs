using Drevik.Net;

namespace Drevik.Client.Match;

public sealed partial class PlayerSystem
{
    /// <summary>An enemy seen once is not tested again for this long.</summary>
    public static readonly NanoTime VisibilityRecheck = NanoTime.Seconds(1);

    /// <summary>
    /// Marks the enemies that someone on the observed player's team can see now, for the minimap. An enemy seen
    /// less than a second ago keeps its mark without a new test.
    /// </summary>
    private void UpdateVisibility()
    {
        int team = ObservedTeam;
        NanoTime now = Services.Session.FrameTime;
        foreach (Player enemy in m_players.Values)
        {
            if (enemy.Team == team || enemy.LastSeen >= now - VisibilityRecheck)
                continue;
            foreach (Player friend in m_players.Values)
            {
                if (friend.Team == team && friend.TestVisibilityTo(enemy))
                    break;
            }
        }
    }
}

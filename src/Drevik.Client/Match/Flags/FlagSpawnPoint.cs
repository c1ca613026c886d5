using Drevik.Engine;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Flags;

/// <summary>A team's flag stand: the observed character of that team carrying a flag onto it is told where to take it.</summary>
public sealed class FlagSpawnPoint : Component
{
    private VolumePresence m_observed;

    /// <summary>1 blue, 2 red.</summary>
    public int Team { get; set; }

    /// <summary>The stand's round volume, up from its floor.</summary>
    public UprightVolume Volume { get; set; } = new(1.5f, 0.5f, 3f);

    public bool Contains(Vector3 feet) => Volume.Contains(Transform.Position, feet);

    protected override void FixedUpdate()
    {
        Player? observed = PlayerSystem.Instance?.Observed;
        (bool entered, bool left) = m_observed.Update(observed is { Flag: not null } && observed.Team == Team
            && Contains(observed.Transform.Position));
        if (entered)
            FlagTips.Show(FlagTips.AtOwnStand);
        else if (left)
            FlagTips.Clear();
    }
}

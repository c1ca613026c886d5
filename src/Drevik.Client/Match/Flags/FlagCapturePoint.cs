using Drevik.Engine;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Flags;

/// <summary>
/// Where a team brings the enemy flag. Its light is on exactly while the team's own flag is at home, when a
/// capture can count; the observed character carrying a flag into it is told why one does not.
/// </summary>
public sealed class FlagCapturePoint : Component
{
    private VolumePresence m_observed;

    /// <summary>1 blue, 2 red.</summary>
    public int Team { get; set; }

    /// <summary>The upright capsule of the point, from its floor.</summary>
    public UprightVolume Volume { get; set; } = new(2f, 0.5f, 3f);

    /// <summary>Shown while the point can take a capture.</summary>
    public GameObject? Active { get; set; }

    public Transform IndicatorPoint => Transform;

    public bool IsActive => Active?.ActiveSelf ?? false;

    public bool Contains(Vector3 feet) => Volume.Contains(Transform.Position, feet);

    protected override void Start()
    {
        PlayerSystem.OnSpawnFlag += OnFlag;
        PlayerSystem.OnFlagPickedUp += OnFlagPickedUp;
        CTFFlag? own = PlayerSystem.Instance?.Flags.GetValueOrDefault(Team);
        Active?.SetActive(own is { IsDestroyed: false, IsAtSpawn: true });
    }

    protected override void OnDestroy()
    {
        PlayerSystem.OnSpawnFlag -= OnFlag;
        PlayerSystem.OnFlagPickedUp -= OnFlagPickedUp;
    }

    protected override void FixedUpdate()
    {
        Player? observed = PlayerSystem.Instance?.Observed;
        (bool entered, bool left) = m_observed.Update(observed is { Flag: not null } && Contains(observed.Transform.Position));
        if (left)
            FlagTips.Clear();
        else if (entered && observed!.Team != Team)
            FlagTips.Show(FlagTips.EnemyBase);
        else if (entered && !IsActive)
            FlagTips.Show(FlagTips.OwnFlagAway);
    }

    private void OnFlag(CTFFlag flag)
    {
        if (flag.Team == Team)
            Active?.SetActive(flag.IsAtSpawn);
    }

    private void OnFlagPickedUp(CTFFlag flag, Player carrier) => OnFlag(flag);
}

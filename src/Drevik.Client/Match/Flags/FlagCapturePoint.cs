using Drevik.Engine;

namespace Drevik.Client.Match.Flags;

/// <summary>
/// Where a team brings the enemy flag. Its light is on exactly while the team's own flag is at home, when a
/// capture can count.
/// </summary>
public sealed class FlagCapturePoint : Component
{
    /// <summary>1 blue, 2 red.</summary>
    public int Team { get; set; }

    /// <summary>Shown while the point can take a capture.</summary>
    public GameObject? Active { get; set; }

    public Transform IndicatorPoint => Transform;

    public bool IsActive => Active?.ActiveSelf ?? false;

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

    private void OnFlag(CTFFlag flag)
    {
        if (flag.Team == Team)
            Active?.SetActive(flag.IsAtSpawn);
    }

    private void OnFlagPickedUp(CTFFlag flag, Player carrier) => OnFlag(flag);
}

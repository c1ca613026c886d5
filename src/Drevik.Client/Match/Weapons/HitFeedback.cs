using Drevik.Protocol.Match;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// What the observed player hears and sees when the server confirms its shots (a tick for a hit, a chime for a kill),
/// and who hurt it.
/// </summary>
public static class HitFeedback
{
    /// <summary>A hit by the observed player was confirmed: whether it was a head shot.</summary>
    public static event Action<bool>? OnDealt;

    /// <summary>Someone else hurt the observed player: the source's id.</summary>
    public static event Action<int>? OnTaken;

    /// <summary>The observed player's shot took someone out.</summary>
    public static event Action? OnKilled;

    /// <summary>The server's word on a health change; <paramref name="observed"/> is the observed player.</summary>
    public static void HealthChanged(HealthChange change, int observed)
    {
        if (change.Delta >= 0 || change.Negated == true || change.SourcePlayer == change.TargetPlayer)
            return;
        if (change.TargetPlayer == observed)
        {
            OnTaken?.Invoke(change.SourcePlayer);
            return;
        }
        if (change.SourcePlayer != observed)
            return;
        HudSounds.Play(HudSounds.DealDamage);
        OnDealt?.Invoke(change.Headshot == true);
    }

    public static void Killed(KillMessage kill, int observed)
    {
        if (kill.Perp is not { } perp || perp != observed || kill.Victim == observed)
            return;
        HudSounds.Play(HudSounds.Frag);
        OnKilled?.Invoke();
    }
}

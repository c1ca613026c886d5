using Drevik.Protocol.Match;

namespace Drevik.Client.Match.Weapons;

/// <summary>What the observed player hears and sees when the server confirms its shots: a tick for a hit, a chime for a kill.</summary>
public static class HitFeedback
{
    /// <summary>A hit by the observed player was confirmed: whether it was a head shot.</summary>
    public static event Action<bool>? OnDealt;

    /// <summary>The observed player's shot took someone out.</summary>
    public static event Action? OnKilled;

    /// <summary>The server's word on a health change; <paramref name="observed"/> is the observed player.</summary>
    public static void HealthChanged(HealthChange change, int observed)
    {
        if (change.SourcePlayer != observed || change.TargetPlayer == observed || change.Delta >= 0 || change.Negated == true)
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

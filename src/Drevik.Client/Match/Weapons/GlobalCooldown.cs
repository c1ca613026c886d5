using Drevik.Net;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// The pause after any shot of the local character that holds back all its weapons, so switching weapons can
/// never fire faster than the shorter of the weapon's own cooldown and the global one.
/// </summary>
public sealed class GlobalCooldown
{
    /// <summary>Server time when the character may fire again, whatever it holds.</summary>
    public NanoTime End { get; private set; }

    /// <summary>Seconds of the pause now running.</summary>
    public float Length { get; private set; }

    /// <summary>A shot at <paramref name="now"/> of a weapon that cools down for <paramref name="weaponCooldown"/> seconds.</summary>
    public void Start(NanoTime now, float weaponCooldown, float globalCooldown)
    {
        Length = MathF.Min(weaponCooldown, globalCooldown);
        End = now + NanoTime.Seconds(Length);
    }
}

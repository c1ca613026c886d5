using Drevik.Client.Services;
using Drevik.Data.Rows;

namespace Drevik.Client.Match.Weapons;

/// <summary>What each weapon sounds like: its shot, what its shot sounds like where it lands, and its explosion.</summary>
/// <param name="Shot">Heard where the shot leaves.</param>
/// <param name="Impact">A shot striking a wall or a character without a blast.</param>
/// <param name="Blast">The explosion of a weapon with an area of effect.</param>
/// <param name="Touch">A sticking projectile settling on a surface, before it goes off.</param>
public sealed record WeaponSounds(SFXConfig Shot, SFXConfig Impact, SFXConfig? Blast, SFXConfig? Touch)
{
    private static readonly SFXConfig s_impact = new("impact", 0.45f, falloff: 35f, pitchJitter: 0.12f);

    private static readonly IReadOnlyDictionary<string, WeaponSounds> s_byWeapon = new Dictionary<string, WeaponSounds>
    {
        ["carbine"] = new(new SFXConfig("shot", 0.42f, falloff: 70f, pitch: 1.45f, pitchJitter: 0.05f), s_impact, null, null),
        ["scatter"] = new(new SFXConfig("scatter", 0.8f, falloff: 80f, pitchJitter: 0.04f), s_impact, null, null),
        ["arc"] = new(new SFXConfig("beam", 0.35f, falloff: 45f, pitchJitter: 0.06f), s_impact with { Volume = 0.25f, Pitch = 1.6f }, null, null),
        ["longwire"] = new(new SFXConfig("rail", 0.85f, falloff: 120f, pitchJitter: 0.02f), s_impact with { Pitch = 0.8f }, null, null),
        ["ember"] = new(new SFXConfig("launch", 0.7f, falloff: 80f, pitchJitter: 0.04f), s_impact,
            new SFXConfig("explosion", 0.9f, falloff: 110f, pitchJitter: 0.06f), null),
        ["tumbler"] = new(new SFXConfig("launch", 0.65f, falloff: 80f, pitch: 0.8f, pitchJitter: 0.04f), s_impact,
            new SFXConfig("explosion", 0.85f, falloff: 110f, pitch: 1.1f, pitchJitter: 0.06f), new SFXConfig("impact", 0.6f, falloff: 40f, pitch: 0.7f)),
        ["driftmine"] = new(new SFXConfig("launch", 0.5f, falloff: 60f, pitch: 1.5f), s_impact,
            new SFXConfig("explosion", 0.8f, falloff: 100f, pitch: 1.25f, pitchJitter: 0.05f), new SFXConfig("pickup", 0.5f, falloff: 30f, pitch: 0.6f)),
    };

    /// <summary>The sounds of a weapon; weapons we have no sounds for sound like the carbine.</summary>
    public static WeaponSounds Of(WeaponRow weapon) =>
        s_byWeapon.TryGetValue(weapon.IDText ?? "", out WeaponSounds? sounds) ? sounds : s_byWeapon["carbine"];
}

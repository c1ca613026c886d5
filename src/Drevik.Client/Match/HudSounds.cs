using Drevik.Client.Services;

namespace Drevik.Client.Match;

/// <summary>The match interface's own sounds: heard flat, by the observed player only.</summary>
public static class HudSounds
{
    public static readonly SFXConfig Frag = new("frag", 0.7f, spatialBlend: 0f);

    /// <summary>The own shot hurt someone.</summary>
    public static readonly SFXConfig DealDamage = new("hit", 0.55f, spatialBlend: 0f, pitchJitter: 0.04f);

    /// <summary>The own weapon in hand fired its last round.</summary>
    public static readonly SFXConfig OutOfAmmunition = new("empty", 0.6f, spatialBlend: 0f);

    public static readonly SFXConfig HookCantShoot = new("denied", 0.5f, spatialBlend: 0f);

    public static readonly SFXConfig DisengageHook = new("release", 0.5f, spatialBlend: 0f, pitchJitter: 0.05f);

    /// <summary>The observed character took a flag.</summary>
    public static readonly SFXConfig FlagCapture = new("flag", 0.6f, spatialBlend: 0f);

    /// <summary>The own character brought a flag home.</summary>
    public static readonly SFXConfig FlagScore = new("capture", 0.7f, spatialBlend: 0f);

    public static readonly SFXConfig Jump = new("footstep", 0.5f, spatialBlend: 0f, pitch: 0.8f);

    public static void Play(SFXConfig sound) => GameSounds.Play(sound);
}

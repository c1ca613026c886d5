using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>How one weapon effect item colours its weapon's shots: the projectile or beam, the muzzle flash, the impact.</summary>
/// <param name="Name">The projectile model name the effect item row gives.</param>
/// <param name="Core">The bright centre of projectiles and beams.</param>
/// <param name="Glow">Flashes, trails and the fire of impacts.</param>
public sealed record WeaponFXStyle(string Name, Color Core, Color Glow);

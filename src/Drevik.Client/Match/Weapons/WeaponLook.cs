using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Weapons;

/// <summary>How one weapon skin colours its weapon's model.</summary>
/// <param name="Name">The model name the skin item row gives.</param>
/// <param name="Body">Receiver and stock.</param>
/// <param name="Trim">Barrel, grip and fittings.</param>
/// <param name="Accent">Sights, coils and lights.</param>
/// <param name="Glow">How much the accent glows in the dark, 0..1.</param>
public sealed record WeaponLook(string Name, Color Body, Color Trim, Color Accent, float Glow);

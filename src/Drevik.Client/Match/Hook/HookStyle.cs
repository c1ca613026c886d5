using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Hook;

/// <summary>How one hook item looks and sounds: its head, rope and the spark where it bites.</summary>
/// <param name="Name">The model name the item row gives.</param>
/// <param name="Metal">The head's body.</param>
/// <param name="Accent">Prong tips and the collar; also the spark of the bite.</param>
/// <param name="Rope">The rope's colour.</param>
/// <param name="Prongs">How many claws the head spreads.</param>
/// <param name="ProngLength">Length of each claw.</param>
/// <param name="Spread">Degrees the claws splay outward.</param>
/// <param name="RopeWidth">Thickness of the rope.</param>
/// <param name="Glow">How much the accent glows in the dark, 0..1.</param>
/// <param name="Pitch">The hook's sounds play at this rate: lighter hooks sound higher.</param>
public sealed record HookStyle(
    string Name,
    Color Metal,
    Color Accent,
    Color Rope,
    int Prongs,
    float ProngLength,
    float Spread,
    float RopeWidth,
    float Glow,
    float Pitch);

using System.Numerics;

namespace Drevik.Server.Bots;

/// <summary>A team's flag as bots know it: everyone sees a flag and its carrier.</summary>
/// <param name="Stand">Where it rests at home.</param>
/// <param name="Position">Where it is now: on its stand, lying in the field, or on its carrier.</param>
/// <param name="Home">Resting on its stand.</param>
/// <param name="Carrier">Who carries it, if anyone.</param>
public readonly record struct BotFlag(Vector3 Stand, Vector3 Position, bool Home, int? Carrier);

using System.Numerics;

namespace Drevik.Server.Combat;

/// <summary>A living character a shot of the server's may hit: who, on which side, standing where.</summary>
public readonly record struct CombatTarget(int UserID, int Team, Vector3 Feet);

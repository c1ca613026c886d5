using System.Numerics;

namespace Drevik.Server.Bots;

/// <summary>What a bot knows of another character in its match: who, which side, where its feet are.</summary>
public readonly record struct BotSight(int UserID, int Team, Vector3 Position);

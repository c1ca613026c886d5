using System.Numerics;

namespace Drevik.Server.Bots;

/// <summary>A bot's part in capture-the-flag: its role and where it leads; <paramref name="Touch"/> when the bot must stand on it.</summary>
public readonly record struct BotObjective(CtfRole Role, Vector3 Goal, bool Touch);

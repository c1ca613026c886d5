using System.Numerics;

namespace Drevik.Server.Bots;

/// <summary>What a bot is after besides the fight: a pickup it wants, or a hiding place while it is hurt.</summary>
/// <param name="Goal">Where it goes.</param>
/// <param name="PickUp">The pickup it stands on and takes this step, if any.</param>
/// <param name="Hiding">The goal is cover from the enemy it last saw.</param>
public readonly record struct BotNeed(Vector3 Goal, int? PickUp, bool Hiding);

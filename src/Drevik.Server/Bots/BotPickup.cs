using System.Numerics;
using Drevik.Data.Rows;

namespace Drevik.Server.Bots;

/// <summary>A pickup lying in the arena, as a bot looking for one knows it.</summary>
public readonly record struct BotPickup(int ID, CollectableRow Row, Vector3 Position);

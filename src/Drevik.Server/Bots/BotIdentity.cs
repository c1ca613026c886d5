using Drevik.Protocol.Progression;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Bots;

/// <summary>
/// A bot as players meet it again and again: its id (never an account's), name, loadout and rating.
/// </summary>
public sealed record BotIdentity(int ID, string Name, IReadOnlyList<LoadoutEntry> Loadout, Glicko2Rating Rating);

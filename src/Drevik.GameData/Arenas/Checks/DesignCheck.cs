namespace Drevik.Data.Arenas.Checks;

/// <summary>One named rule of good arena layout; running it lists every place the arena breaks it.</summary>
public sealed record DesignCheck(string Name, Func<Arena, MovementLimits, IEnumerable<string>> Run);

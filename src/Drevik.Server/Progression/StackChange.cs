namespace Drevik.Server.Progression;

/// <summary>A held stack grew or shrank by <see cref="Delta"/>.</summary>
[GenerateSerializer, Immutable]
public sealed record StackChange([property: Id(0)] long ItemID, [property: Id(1)] long Delta);

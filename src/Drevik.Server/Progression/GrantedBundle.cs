namespace Drevik.Server.Progression;

/// <summary>What one bundle row gave: its own item and count, and what its nested bundles gave.</summary>
[GenerateSerializer, Immutable]
public sealed record GrantedBundle(
    [property: Id(0)] int BundleID, [property: Id(1)] int Slot, [property: Id(2)] int? TypeID, [property: Id(3)] long Count,
    [property: Id(4)] IReadOnlyList<GrantedBundle> Bundles);

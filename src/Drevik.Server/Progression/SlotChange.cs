namespace Drevik.Server.Progression;

/// <summary>A loadout slot now holds the item row <see cref="TypeID"/>, or its default when null.</summary>
[GenerateSerializer, Immutable]
public sealed record SlotChange([property: Id(0)] int Slot, [property: Id(1)] int? TypeID);

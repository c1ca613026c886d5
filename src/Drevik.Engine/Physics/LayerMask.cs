/*
 * Packs layers 0 to 31 into one immutable 32-bit value, so that testing a layer is a single bit
 * operation.
 */
namespace Drevik.Engine.Physics;

/// <summary>A set of physics layers (bit n = layer n).</summary>
public readonly record struct LayerMask(uint Value)
{
    public static readonly LayerMask Everything = new(uint.MaxValue);
    public static readonly LayerMask Nothing = new(0);

    public static LayerMask Of(params int[] layers)
    {
        uint value = 0;
        foreach (int layer in layers)
        {
            // The cast turns negative numbers into huge ones, so one comparison covers both ends.
            if ((uint)layer > 31)
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers are 0 to 31.");
            value |= 1u << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>
    /// The range check matters because shift counts wrap at 32: without it, layer 32 would read as
    /// layer 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer <= 31 && (Value & (1u << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1u << layer));

    public LayerMask Without(int layer) => new(Value & ~(1u << layer));

    public override string ToString() => $"0x{Value:X8}";
}

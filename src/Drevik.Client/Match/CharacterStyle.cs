using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>How one character item looks: proportions, colours, head and what it wears.</summary>
/// <param name="Name">The model name the item row gives.</param>
/// <param name="Height">Scale of the figure's height, 1 for an average build.</param>
/// <param name="Bulk">Scale of its width and depth.</param>
/// <param name="Suit">The main colour of body and limbs.</param>
/// <param name="Trim">Belt, boots, gloves and details.</param>
/// <param name="Skin">Face and hands.</param>
/// <param name="Head">The shape of the head.</param>
/// <param name="Wears">Gear on top of the figure.</param>
/// <param name="Glow">How much the trim glows in the dark, 0..1.</param>
public sealed record CharacterStyle(
    string Name,
    float Height,
    float Bulk,
    Color Suit,
    Color Trim,
    Color Skin,
    CharacterStyle.HeadShape Head,
    CharacterStyle.Gear Wears,
    float Glow = 0f)
{
    public enum HeadShape
    {
        Round,
        Box,
        Dome,
    }

    [Flags]
    public enum Gear
    {
        None = 0,
        Antenna = 1,
        Horns = 2,
        Crest = 4,
        Backpack = 8,
        Quills = 16,
        Goggles = 32,
        HeavyShoulders = 64,
    }
}

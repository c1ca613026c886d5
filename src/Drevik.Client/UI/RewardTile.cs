/*
 * Builds a reward card from a coloured band, a name and an amount, placed by fractions of the tile
 * so that they follow whatever size the parent gives it; the caller attaches the returned card, as
 * RewardsDialog does with its grid.
 */
using System.Globalization;
using System.Numerics;
using Drevik.Data.Rows;
using Drevik.Data.Texts;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>One reward as a card: the item's name and the amount given.</summary>
public static class RewardTile
{
    public static Image Create(BaseItemRow? item, long count)
    {
        var tile = new Image("reward") { Color = Theme.Secondary };
        // A null item takes the accent colour through BandOf's default case.
        Image band = tile.Add(new Image("band") { Color = BandOf(item), RaycastTarget = false }).Span(new Vector2(0, 0.9f), Vector2.One);
        band.RaycastTarget = false;
        // A missing row or name shows "?"; otherwise the text is translated once, as the card is
        // built.
        Text name = tile.Add(Widgets.Label(item?.Name is { } id ? Localization.Get(id) : "?", Theme.SmallSize, Theme.Text, name: "name"))
            .Span(new Vector2(0.06f, 0.35f), new Vector2(0.94f, 0.88f));
        name.ShrinkToFit = true;
        // Grouped the same way in every culture: 1500 shows as "×1,500".
        Text amount = tile.Add(Widgets.Label("×" + count.ToString("N0", CultureInfo.InvariantCulture), Theme.BodySize, Theme.Accent, name: "count"))
            .Span(new Vector2(0.06f, 0.05f), new Vector2(0.94f, 0.35f));
        amount.Font = Theme.BoldFont;
        return tile;
    }

    /// <summary>Customization items show their kind by colour, everything else (currency, experience) in the accent.</summary>
    private static Engine.Rendering.Color BandOf(BaseItemRow? item) => item switch
    {
        CharacterItemRow => Theme.Blue,
        HookItemRow => new Engine.Rendering.Color(64, 178, 92),
        CustomizationItemRow => Theme.Red,
        _ => Theme.Accent,
    };
}

/*
 * Describes one emote, which EmotePlacementRow rows reference to offer it on the selector.
 */
using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

public sealed class EmoteRow : BaseRow
{
    [Unique]
    public int ID;
    public string? IDText;
    public string? Text;
    [Resource("Sprites/Emojis")]
    public string? Icon;
    public EmoteScope Scope;
}

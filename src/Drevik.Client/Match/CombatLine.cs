using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>One line of the combat messages: pieces of text, each in its own colour.</summary>
public sealed record CombatLine(IReadOnlyList<CombatLine.Piece> Pieces)
{
    public static readonly Color Plain = new(236, 238, 242);

    public readonly record struct Piece(string Text, Color Color);

    public string Text => string.Concat(Pieces.Select(p => p.Text));
}

namespace Drevik.Engine.UI.Events;

/// <summary>The keyboard of one frame for the focused widget: characters typed and editing commands, in order.</summary>
public readonly record struct KeyboardSample(string Typed, IReadOnlyList<TextEditKey> Keys, bool Shift)
{
    public static readonly KeyboardSample None = new("", [], false);
}

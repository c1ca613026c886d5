using System.Numerics;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// One of a few choices, shown by its text between a "previous" and a "next" arrow; the arrows step through the
/// choices and wrap around. The texts are localization ids: the owner localizes <see cref="Shown"/>.
/// </summary>
public sealed class ChoiceButton : Image
{
    private string[] m_texts;
    private int m_index;

    public ChoiceButton(string name, IEnumerable<string> texts) : base(name)
    {
        m_texts = [.. texts];
        Color = Theme.Secondary;
        Previous = Add(Arrow("‹", "previous")).Span(Vector2.Zero, new Vector2(0, 1));
        Previous.Rect.OffsetMax = new Vector2(72, 0);
        Next = Add(Arrow("›", "next")).Span(Vector2.One * new Vector2(1, 0), Vector2.One);
        Next.Rect.OffsetMin = new Vector2(-72, 0);
        Shown = Add(Widgets.Label(m_texts.FirstOrDefault() ?? "", Theme.BodySize, Theme.Text, name: "choice")).Span(Vector2.Zero, Vector2.One);
        Shown.Rect.OffsetMin = new Vector2(72, 0);
        Shown.Rect.OffsetMax = new Vector2(-72, 0);
        Shown.Wrap = false;
        Previous.OnClick += () => Step(-1);
        Next.OnClick += () => Step(1);
    }

    /// <summary>The index of the choice made, after the player's click.</summary>
    public event Action<int>? OnValueChanged;

    public Button Previous { get; }

    public Button Next { get; }

    public Text Shown { get; }

    public IReadOnlyList<string> Texts => m_texts;

    public int Index => m_index;

    /// <summary>Offers other choices (what is offered depends on what is in use), showing the first.</summary>
    public void SetTexts(IEnumerable<string> texts)
    {
        m_texts = [.. texts];
        SetIndexWithoutNotify(0);
    }

    /// <summary>Shows a choice without telling anyone (the stored one, when a screen opens).</summary>
    public void SetIndexWithoutNotify(int index)
    {
        m_index = Math.Clamp(index, 0, Math.Max(0, m_texts.Length - 1));
        Shown.Value = m_texts.Length > 0 ? m_texts[m_index] : "";
    }

    /// <summary>Moves by some choices, wrapping around at either end.</summary>
    public void Step(int by)
    {
        if (m_texts.Length == 0)
            return;
        SetIndexWithoutNotify(((m_index + by) % m_texts.Length + m_texts.Length) % m_texts.Length);
        OnValueChanged?.Invoke(m_index);
    }

    private static Button Arrow(string label, string name)
    {
        var button = new Button(label, name) { Color = Theme.Panel };
        button.Label!.Size = 48;
        button.Label.Color = Theme.Accent;
        return button;
    }
}

using System.Globalization;
using Drevik.Data.Texts;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// Shows a text widget's value as a localization text id: while active it turns the id into the player's
/// language (formatted with its arguments, when it has some) and follows every change of language.
/// </summary>
public sealed class TextLocalizer : Component
{
    private readonly Func<string, string> m_localize;
    private object?[]? m_arguments;

    public TextLocalizer(Text text)
    {
        Text = text;
        m_localize = Localize;
    }

    public Text Text { get; }

    /// <summary>The text id, kept as the widget's own value.</summary>
    public string TextID
    {
        get => Text.Value;
        set => Text.Value = value;
    }

    public void SetTextAndArguments(string textId, params object?[] arguments)
    {
        m_arguments = arguments.Length > 0 ? arguments : null;
        TextID = textId;
    }

    public void SetArguments(params object?[] arguments)
    {
        m_arguments = arguments.Length > 0 ? arguments : null;
        Refresh();
    }

    public void Refresh() => Text.Refresh();

    protected override void OnEnable()
    {
        Text.Preprocessor = m_localize;
        Localization.OnChange += Refresh;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Text.Preprocessor, m_localize))
            Text.Preprocessor = null;
        Localization.OnChange -= Refresh;
        Refresh();
    }

    private string Localize(string id)
    {
        string text = Localization.Get(id);
        if (m_arguments is null)
            return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, m_arguments);
        }
        catch (FormatException)
        {
            // A translation with a placeholder too many shows unformatted rather than breaking the screen.
            Log.Warning($"Text \"{id}\" does not fit its {m_arguments.Length} argument(s).");
            return text;
        }
    }
}

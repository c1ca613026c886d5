using System.Numerics;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// A window that tells the player something they must act on: a title, a text and at most one button. It has
/// no close button, so neither the back action nor the dimming dismiss it; only its button does what it says.
/// </summary>
public abstract class MessageDialog : Dialog
{
    private static readonly Vector2 s_size = new(1000, 540);
    private static readonly Vector2 s_buttonSize = new(360, 96);

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly Text m_description;
    private readonly Button m_button;

    protected MessageDialog(string name) : base(name)
    {
        m_window = Widgets.Window(Root, s_size);
        m_title = m_window.Add(Widgets.Label("", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.08f, 0.76f), new Vector2(0.92f, 0.94f));
        m_title.Font = Theme.BoldFont;
        m_description = m_window.Add(Widgets.Label("", Theme.BodySize, Theme.Text, name: "description"))
            .Span(new Vector2(0.08f, 0.30f), new Vector2(0.92f, 0.76f));
        m_button = m_window.Add(Widgets.PrimaryButton("button")).Pin(new Vector2(0.5f, 0), s_buttonSize, new Vector2(0, 56));
        m_button.OnClick += () => ButtonAction?.Invoke();
    }

    /// <summary>The title's text id.</summary>
    public string Title => m_title.Value;

    /// <summary>The description: a text id, or the server's own words.</summary>
    public string Description => m_description.Value;

    /// <summary>The button's text id; empty when the dialog has none.</summary>
    public string ButtonText => m_button.ActiveSelf ? m_button.Label!.Value : "";

    public Action? ButtonAction { get; private set; }

    internal Button Button => m_button;

    /// <summary>Fills the dialog; without <paramref name="button"/> it shows no button at all.</summary>
    protected void Prepare(string title, string description, string? button, Action? action)
    {
        m_title.Value = title;
        m_description.Value = description;
        m_button.SetActive(button != null);
        m_button.Label!.Value = button ?? "";
        ButtonAction = action;
        OnClose = null;
    }

    protected override void Compose()
    {
        PopsIn(m_window);
        foreach (Text text in (Text[])[m_title, m_description, m_button.Label!])
            GameObject.AddComponent(new TextLocalizer(text));
    }
}

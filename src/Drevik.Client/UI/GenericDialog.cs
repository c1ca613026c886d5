using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The ready-made message window: a topic, a description, up to two buttons and a close button, every text a
/// localization text id.
/// </summary>
public sealed class GenericDialog : Dialog
{
    public const string TemplateName = "Dialogs/GenericDialog";

    private static readonly Vector2 s_size = new(980, 560);
    private static readonly Vector2 s_buttonSize = new(340, 96);

    private readonly Widget m_window;
    private readonly Text m_topic;
    private readonly Text m_description;
    private readonly Button m_primary;
    private readonly Button m_secondary;
    private readonly Button m_close;

    public GenericDialog() : base("GenericDialog")
    {
        m_window = Widgets.Window(Root, s_size);
        m_topic = m_window.Add(Widgets.Label("", Theme.TitleSize, Theme.Accent, name: "topic"))
            .Span(new Vector2(0.08f, 0.76f), new Vector2(0.92f, 0.94f));
        m_topic.Font = Theme.BoldFont;
        m_description = m_window.Add(Widgets.Label("", Theme.BodySize, Theme.Text, name: "description"))
            .Span(new Vector2(0.08f, 0.30f), new Vector2(0.92f, 0.76f));
        m_primary = m_window.Add(Widgets.PrimaryButton());
        m_secondary = m_window.Add(Widgets.SecondaryButton());
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));
    }

    /// <summary>Built inactive under the dialog manager; <see cref="Create"/> finds it.</summary>
    public static Template Template { get; } = CreateTemplate(TemplateName, () => new GenericDialog());

    public DialogCloseButton CloseButton => GetComponent<DialogCloseButton>()!;

    internal TextLocalizer TopicText => Localizer(m_topic);

    internal TextLocalizer DescriptionText => Localizer(m_description);

    internal Button Primary => m_primary;

    internal Button Secondary => m_secondary;

    /// <summary>
    /// The dialog ready to show with a topic (hidden when empty) and a description; no buttons, closable, and no
    /// <see cref="Dialog.OnClose"/>.
    /// </summary>
    public static GenericDialog Create(string topic, string description)
    {
        var dialog = GetInstance<GenericDialog>();
        dialog.m_topic.SetActive(topic.Length > 0);
        dialog.TopicText.TextID = topic;
        dialog.DescriptionText.TextID = description;
        dialog.m_primary.SetActive(false);
        dialog.m_secondary.SetActive(false);
        dialog.CloseButton.Enabled = true;
        dialog.OnClose = null;
        dialog.ArrangeButtons();
        return dialog;
    }

    /// <summary>
    /// Shows the primary button; pressing it runs <paramref name="action"/>, or closes the dialog when there is
    /// none. With <paramref name="closes"/> false nothing else closes the dialog: not the close button, the back
    /// action or the dimming.
    /// </summary>
    public GenericDialog PrimaryButton(string text, Action? action, bool closes)
    {
        Configure(m_primary, text, action);
        CloseButton.Enabled = closes;
        return this;
    }

    /// <summary>Shows the secondary button; pressing it runs <paramref name="action"/>, or closes the dialog when there is none.</summary>
    public GenericDialog SecondaryButton(string text, Action? action)
    {
        Configure(m_secondary, text, action);
        return this;
    }

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_close));
        foreach (Text text in (Text[])[m_topic, m_description, m_primary.Label!, m_secondary.Label!])
            GameObject.AddComponent(new TextLocalizer(text));
    }


    private void Configure(Button button, string text, Action? action)
    {
        button.SetActive(true);
        Localizer(button.Label!).TextID = text;
        button.ClearClickHandlers();
        // A button with nothing else to do closes its dialog, or an error dialog's OK would leave it stuck open.
        button.OnClick += action ?? CloseIfTopmost;
        ArrangeButtons();
    }

    private void CloseIfTopmost()
    {
        if (DialogManager.Instance is { } dialogs && dialogs.IsTopmost(this))
            dialogs.PopDialog();
    }

    /// <summary>One button sits in the middle; two sit side by side, the primary one on the right.</summary>
    private void ArrangeButtons()
    {
        bool both = m_primary.ActiveSelf && m_secondary.ActiveSelf;
        m_primary.Pin(new Vector2(0.5f, 0), s_buttonSize, new Vector2(both ? 200 : 0, 56));
        m_secondary.Pin(new Vector2(0.5f, 0), s_buttonSize, new Vector2(both ? -200 : 0, 56));
    }
}

/*
 * Lets the player pick a display name, checking it locally before the server decides. Create loads
 * the limits and allowed characters, and Pushed then fills the field under those limits, so the
 * rules have to be in place before the dialog is pushed. Each typed character passes through
 * Accepts and each change through CheckLength, which leaves its verdict in Continue.Interactable
 * for Submit to read. Requests leave through NetClient, and the answers come back to listeners
 * that exist just while the dialog is enabled.
 */
using System.Numerics;
using Drevik.Client.Progression;
using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Progression;

namespace Drevik.Client.UI;

/// <summary>
/// Choosing the display name: a field that refuses characters the name rules do not allow and a second space in a
/// row, a length check on every change, a randomize button asking the server for a suggestion, and continue,
/// which sends the sanitised name and waits for the server's yes (the dialog closes) or no (its reason shows).
/// </summary>
public sealed class NameDialog : Dialog
{
    public const string TemplateName = "Dialogs/NameDialog";
    public const string LengthError = "NAME_ERROR_LENGTH";

    /// <summary>The randomize button's opacity while a suggestion is on its way.</summary>
    public const float WaitingAlpha = 0.4f;

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly Text m_tip;
    private readonly Text m_error;
    private readonly Button m_close;
    /// <summary>
    /// Both rule fields start with defaults so the constructor's handlers have something to work
    /// with; Create replaces them with the configured rules.
    /// </summary>
    private NameSanitizer m_sanitizer = new("");
    private ConfigRow m_rules = new();

    public NameDialog() : base("NameDialog")
    {
        m_window = Widgets.Window(Root, new Vector2(1100, 640));
        m_title = m_window.Add(Widgets.Label("MT_CHOOSE_NAME", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.05f, 0.84f), new Vector2(0.95f, 0.96f));
        m_title.Font = Theme.BoldFont;
        m_tip = m_window.Add(Widgets.Label("MI_NAME_TIP", Theme.SmallSize, Theme.MutedText, name: "tip"))
            .Span(new Vector2(0.06f, 0.7f), new Vector2(0.94f, 0.82f));
        Field = m_window.Add(new TextInput("name field") { Size = Theme.BodySize, TextColor = Theme.Text, Color = Theme.Night, Font = Theme.BoldFont })
            .Span(new Vector2(0.06f, 0.46f), new Vector2(0.76f, 0.64f));
        Randomize = m_window.Add(Widgets.SecondaryButton("randomize")).Span(new Vector2(0.78f, 0.46f), new Vector2(0.94f, 0.64f));
        Randomize.Label!.Value = "MB_RANDOM";
        m_error = m_window.Add(Widgets.Label("", Theme.SmallSize, Theme.Red, name: "error"))
            .Span(new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.44f));
        Continue = m_window.Add(Widgets.PrimaryButton("continue")).Pin(new Vector2(0.5f, 0), new Vector2(380, 100), new Vector2(0, 44));
        Continue.Label!.Value = "MB_CONTINUE";
        m_close = m_window.Add(new Button("×", "close") { Color = Theme.Secondary });
        m_close.Label!.Size = 44;
        m_close.Pin(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-18, -24));

        // The instance overload reads m_sanitizer on each call, so the field follows the sanitizer
        // that Create assigns after this hook is set.
        Field.AcceptCharacter = Accepts;
        Field.OnValueChanged += _ => CheckLength();
        Field.OnSubmit += _ => Submit();
        Continue.OnClick += Submit;
        Randomize.OnClick += AskForSuggestion;
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new NameDialog());

    public TextInput Field { get; }

    public Button Continue { get; }

    public Button Randomize { get; }

    /// <summary>The error shown, as the player reads it; empty while none shows.</summary>
    public string ShownError => m_error.ActiveSelf ? m_error.DisplayedText : "";

    public bool ShowsTip => m_tip.ActiveSelf;

    /// <summary>The name dialog with the current name, or else the last suggestion, or else the device's name made fit.</summary>
    public static NameDialog Create()
    {
        // Just the rules are set here; the starting name is chosen in Pushed. With no config rows,
        // a default row supplies the limits.
        var dialog = GetInstance<NameDialog>();
        dialog.m_rules = GameData.Config.Length > 0 ? GameData.Config[0] : new ConfigRow();
        dialog.m_sanitizer = new NameSanitizer(dialog.m_rules.NameCharacters ?? "");
        return dialog;
    }

    /// <summary>
    /// Whether a typed character may go at <paramref name="index"/> of <paramref name="text"/>: an allowed one,
    /// and no whitespace next to whitespace.
    /// </summary>
    public static bool Accepts(string text, int index, char c, NameSanitizer rules)
    {
        if (!rules.IsAllowed(c))
            return false;
        if (!char.IsWhiteSpace(c))
            return true;
        // Both neighbours of the insertion point are checked, since the caret may be in the
        // middle. With "a b" and spaces allowed, a space at index 1 or 2 is refused, while one at
        // index 0 or 3 is accepted.
        return !(index > 0 && char.IsWhiteSpace(text[index - 1])) && !(index < text.Length && char.IsWhiteSpace(text[index]));
    }

    protected override void Pushed()
    {
        AccountSystem? account = AccountSystem.Instance;
        // An empty name or suggestion counts as missing, and without an account the choice falls
        // through to the sanitised default.
        string name = account?.PlayerName is { Length: > 0 } own ? own
            : account?.NameSuggestion is { Length: > 0 } suggested ? suggested
            : m_sanitizer.Sanitize(ClientName.DefaultName);
        m_tip.SetActive(account?.PlayerName is not { Length: > 0 });
        // One character more than the limit fits, so an overlong name can be typed and shows the
        // length error. With a maximum of 12 the field holds 13, and CheckLength refuses 13. This
        // comes before the next step, which cuts the name to it.
        Field.MaxLength = m_rules.NameMaxLength + 1;
        Field.SetValueWithoutNotify(name.Length > Field.MaxLength ? name[..Field.MaxLength] : name);
        Field.MoveCaret(Field.Value.Length, extendSelection: false);
        // A hidden dialog can be shown again, and its listeners are gone while it is disabled, so
        // a wait whose answer never reached it is ended here.
        SetWaiting(false);
        // The value was set without notifying, so the check that normally follows a change is run
        // by hand.
        CheckLength();
        if (UIRoot.Instance != null)
            UIRoot.Current.Events.SetFocus(Field);
    }

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_close));
        // The field is left out because it holds the player's own text, not a text id.
        foreach (Text text in (Text[])[m_title, m_tip, m_error, Continue.Label!, Randomize.Label!])
            GameObject.AddComponent(new TextLocalizer(text));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        NetClient.Listen<NameChanged>(OnNameChanged);
        NetClient.Listen<NameChangeRejected>(OnRejected);
        NetClient.Listen<NameSuggestion>(OnSuggestion);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        NetClient.RemoveListeners(this);
    }

    private bool Accepts(string text, int index, char c) => Accepts(text, index, c, m_sanitizer);

    private void CheckLength()
    {
        int length = Field.Value.Length;
        // Both limits are inclusive: with 3 and 12, lengths 3 and 12 pass while 2 and 13 fail.
        bool fits = length >= m_rules.NameMinLength && length <= m_rules.NameMaxLength;
        Continue.Interactable = fits;
        if (fits)
            HideError();
        else
            ShowError(LengthError, m_rules.NameMinLength, m_rules.NameMaxLength);
    }

    private void Submit()
    {
        // Submitting from the field does not go through the button, so the length verdict is
        // tested again here.
        if (!Continue.Interactable)
            return;
        // Clears an earlier rejection before the new answer arrives; the dialog stays open until
        // OnNameChanged closes it.
        HideError();
        NetClient.Send(new SetName { Name = m_sanitizer.Sanitize(Field.Value) }, Channel.Type.Reliable);
    }

    private void AskForSuggestion()
    {
        // Disables the button until OnSuggestion arrives, so one request is pending at a time.
        SetWaiting(true);
        NetClient.Send(new GenerateNameSuggestion(), Channel.Type.Reliable);
    }

    private void SetWaiting(bool waiting)
    {
        Randomize.Interactable = !waiting;
        Randomize.Alpha = waiting ? WaitingAlpha : 1;
    }

    private void OnNameChanged(NameChanged changed)
    {
        // Another player's rename is no answer to this dialog.
        if (changed.UserID != NetClient.ClientID)
            return;
        // Closes just when this dialog is on top of the stack; under another dialog it stays open.
        if (DialogManager.Instance is { } dialogs && dialogs.IsTopmost(this))
            Close();
    }

    private void OnRejected(NameChangeRejected rejected)
    {
        switch (rejected.Reason)
        {
            case NameChangeRejected.RejectionReason.InvalidLength:
                ShowError(LengthError, m_rules.NameMinLength, m_rules.NameMaxLength);
                break;
            case NameChangeRejected.RejectionReason.InvalidCharacter:
                // The code is range-checked before the cast to char: 65 shows as "A", while a
                // missing value, -1 or 65536 shows as "?".
                ShowError("NAME_ERROR_DISALLOWED_CHARACTER", rejected.DisallowedCharacter is int code and >= 0 and <= char.MaxValue ? ((char)code).ToString() : "?");
                break;
            case NameChangeRejected.RejectionReason.InvalidWhitespace:
                ShowError("NAME_ERROR_DISALLOWED_WHITESPACE");
                break;
            case NameChangeRejected.RejectionReason.ContainsBannedWord:
                ShowError("NAME_ERROR_BANNED_WORD", rejected.BannedWord);
                break;
        }
    }

    private void OnSuggestion(NameSuggestion suggestion)
    {
        SetWaiting(false);
        // Set through Value, unlike in Pushed, so the change handler checks the suggestion's
        // length. The comparison also guards the slice, which would throw on a shorter name.
        Field.Value = suggestion.Name.Length > Field.MaxLength ? suggestion.Name[..Field.MaxLength] : suggestion.Name;
        Field.MoveCaret(Field.Value.Length, extendSelection: false);
    }

    private void ShowError(string textID, params object?[] arguments)
    {
        m_error.SetActive(true);
        Localizer(m_error).SetTextAndArguments(textID, arguments);
    }

    /// <summary>
    /// The old text stays in the hidden label, which is why ShownError looks at ActiveSelf first.
    /// </summary>
    private void HideError() => m_error.SetActive(false);

}

using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// Closes its dialog on a click, and on the back action while its dialog is the topmost one. Disabling it keeps
/// the dialog open against the button, the back action and a click on the dimming; the button hides meanwhile.
/// </summary>
public sealed class DialogCloseButton : Component
{
    public DialogCloseButton(Button button, bool popAll = false)
    {
        Button = button;
        PopAll = popAll;
        Button.SetActive(false);
    }

    public Button Button { get; }

    /// <summary>Closes every dialog instead of only the top one.</summary>
    public bool PopAll { get; }

    public void Close()
    {
        if (DialogManager.Instance is not { } dialogs)
            return;
        if (PopAll)
            dialogs.PopAll();
        else
            dialogs.PopDialog();
    }

    protected override void OnEnable()
    {
        Button.SetActive(true);
        Button.OnClick += Close;
    }

    protected override void OnDisable()
    {
        Button.OnClick -= Close;
        Button.SetActive(false);
    }

    protected override void Update()
    {
        // Only the topmost dialog answers the back action: a dialog that may not close is not closed from below.
        if (DialogManager.Instance is { } dialogs && GameObject.GetComponentInParent<Dialog>() is { } dialog
            && dialogs.IsTopmost(dialog) && UIRoot.TakeBackPress())
            Close();
    }
}

using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// Pops the top view on a click of its button, and on the back action while its view is the one shown and no
/// dialog is open (the back action then belongs to the dialog).
/// </summary>
public sealed class ViewCloseButton(Button button) : Component
{
    public Button Button { get; } = button;

    public void Close() => ViewManager.Instance?.PopView();

    protected override void OnEnable() => Button.OnClick += Close;

    protected override void OnDisable() => Button.OnClick -= Close;

    protected override void Update()
    {
        if (DialogManager.Instance is { IsAnyDialogActive: true })
            return;
        if (ViewManager.Instance is { } views && ReferenceEquals(views.ActiveView, GameObject.GetComponentInParent<View>())
            && UIRoot.TakeBackPress())
            Close();
    }
}

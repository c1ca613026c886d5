using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>A window over the current view (inbox, settings, errors); dialogs stack, the ones below stay visible.</summary>
public abstract class Dialog : UIScreen
{
    protected Dialog(string name) : base(name)
    {
    }

    /// <summary>Runs when the dialog is popped, however it was closed.</summary>
    public Action? OnClose { get; set; }

    private static DialogManager Manager => DialogManager.Instance ?? throw new InvalidOperationException("Scene is missing a DialogManager");

    /// <summary>The dialog of type T in the scene; a copy when that one is on the stack or still closing.</summary>
    public static T GetInstance<T>() where T : Dialog
    {
        DialogManager manager = Manager;
        return Find<T>(manager, d => manager.HasDialog(d) || d.GameObject.ActiveSelf, "Dialog");
    }

    public static T Create<T>() where T : Dialog => GetInstance<T>();

    public void Show() => Manager.PushDialog(this);

    /// <summary>Pops the top dialog, whichever it is.</summary>
    public void Close() => Manager.PopDialog();

    protected override void Popped() => OnClose?.Invoke();

    /// <summary>The dialog pops in and out around its window's frame.</summary>
    protected void PopsIn(Widget window) =>
        GameObject.AddComponent(new UIAnimator(
            UIClip.PopIn(UIAnimator.InClip, Root, window.Parent!),
            UIClip.PopOut(UIAnimator.OutClip, Root, window.Parent!)));
}

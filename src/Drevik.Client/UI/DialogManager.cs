/*
 * Runs the dialogs as a stack and arranges the dimming, input blocker and loading indicator around
 * them on one canvas. PushDialog puts a dialog on top and moves the dimming under it; Pop takes
 * the top one off the stack at once, and Dismissed later uncovers the next one where asked and
 * raises OnPop. The blocker is up while BlockInput asks for it or a close animation runs, two
 * causes kept apart in m_blocked and m_closing. OnCreated has to run before the first push,
 * because FadeDimming uses the animator made there.
 */
using System.Collections;
using Drevik.Engine.Coroutines;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The stack of dialogs over the views. The dimming layer lies directly under the top dialog, so the dialogs
/// below stay visible but dimmed; clicking it closes the top dialog when that one may be closed.
/// </summary>
public sealed class DialogManager : ScreenManager<DialogManager, Dialog>
{
    public const int SortOrder = 100;
    private const float DimmingSeconds = 0.18f;

    private readonly Button m_dimming;
    private readonly Widget m_inputBlocker;
    private readonly Widget? m_loadingIndicator;
    private UIAnimator? m_dimmingAnimator;
    private Coroutine? m_dimmingFade;
    /// <summary>
    /// Close animations now running; a count, since a second dialog can start to close before the
    /// first has finished.
    /// </summary>
    private int m_closing;
    private bool m_blocked;

    /// <param name="loadingIndicator">Shown above everything by <see cref="ShowLoadingIndicator"/>; none to go without.</param>
    public DialogManager(Widget? loadingIndicator = null) : base("Dialogs", SortOrder)
    {
        m_dimming = new Button(name: "dimming")
        {
            Color = Theme.Dimming,
            HighlightedTint = Color.White,
            PressedTint = Color.White,
        };
        m_dimming.Rect.Stretch();
        m_dimming.SetActive(false);
        m_dimming.OnClick += DimmingClicked;
        m_inputBlocker = new Widget("input blocker") { RaycastTarget = true };
        m_inputBlocker.Rect.Stretch();
        m_inputBlocker.SetActive(false);
        m_loadingIndicator = loadingIndicator;
        m_loadingIndicator?.SetActive(false);
    }

    /// <summary>
    /// Raised before the stack changes, so for the first dialog a subscriber still reads
    /// IsAnyDialogActive as false.
    /// </summary>
    public static event Action<Dialog>? OnPush;

    /// <summary>Raised when a popped dialog has finished closing.</summary>
    public static event Action<Dialog>? OnPop;

    public bool IsAnyDialogActive => Stack.Count > 0;

    public bool IsTopmost(Dialog dialog) => ReferenceEquals(Top, dialog);

    public bool HasDialog(Dialog dialog) => Stack.Contains(dialog);

    /// <summary>A dialog of exactly type T is on the stack.</summary>
    public bool HasDialog<T>() where T : Dialog => Stack.Any(d => d.GetType() == typeof(T));

    public void PushDialog(Dialog dialog)
    {
        if (HasDialog(dialog))
            throw new InvalidOperationException($"{dialog.GetType().Name} is on the dialog stack already.");
        OnPush?.Invoke(dialog);
        if (Stack.Count == 0)
            FadeDimming(true);
        Push(dialog);
        Appear(dialog, animate: true);
        dialog.Root.SiblingIndex = int.MaxValue;
        PlaceDimmingUnder(dialog);
        dialog.InvokePushed();
    }

    public void PopDialog() => Pop(showNext: true);

    /// <summary>Shows or hides the layer that swallows every touch on the interface.</summary>
    public void BlockInput(bool block)
    {
        // A plain flag, not a count: one call with false undoes any number of calls with true.
        m_blocked = block;
        UpdateBlocker();
    }

    public void ShowLoadingIndicator(bool show)
    {
        if (m_loadingIndicator == null)
            return;
        m_loadingIndicator.SetActive(show);
        m_loadingIndicator.SiblingIndex = int.MaxValue;
    }

    /// <summary>Closes the top dialog through its close button, when it has one that is enabled.</summary>
    public void DimmingClicked()
    {
        if (Top == null)
            return;
        var buttons = new List<DialogCloseButton>();
        Top.GameObject.GetComponentsInChildren(buttons);
        // Going through the button keeps its PopAll choice; with no enabled button the click does
        // nothing and the dialog stays.
        buttons.Find(b => b.Enabled)?.Close();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Canvas canvas = Canvas.Canvas;
        canvas.Add(m_dimming);
        canvas.Add(m_inputBlocker);
        if (m_loadingIndicator != null)
            canvas.Add(m_loadingIndicator);
        m_dimmingAnimator = GameObject.AddComponent(new UIAnimator(
            UIClip.Fade(UIAnimator.InClip, m_dimming, 0, 1, DimmingSeconds),
            UIClip.Fade(UIAnimator.OutClip, m_dimming, 1, 0, DimmingSeconds)));
    }

    protected override void Pop(bool showNext)
    {
        if (Stack.Count == 0)
            return;
        Dialog dialog = PopTop();
        if (Stack.Count == 0)
        {
            FadeDimming(false);
            Dismiss(dialog, showNext: false);
            return;
        }
        // A dialog that waits for its close animation leaves the next one to Dismissed; otherwise
        // the dimming moves at once, and Top is not null there because the stack was just found
        // not empty.
        Dismiss(dialog, showNext && dialog.WaitForCloseAnimation);
        if (showNext && !dialog.WaitForCloseAnimation)
            PlaceDimmingUnder(Top!);
    }

    protected override void Dismissed(Dialog dialog, bool showNext)
    {
        // Top is read afresh, as the stack may have changed or emptied while the dialog was
        // closing.
        if (showNext && Top is { } top)
        {
            top.GameObject.SetActive(true);
            PlaceDimmingUnder(top);
        }
        OnPop?.Invoke(dialog);
    }

    protected override void OnCloseAnimation(bool playing)
    {
        // Each true must be matched by one false: two overlapping closes count 1, 2, 1, 0, and
        // touches come back only at 0.
        m_closing += playing ? 1 : -1;
        UpdateBlocker();
    }

    private void PlaceDimmingUnder(Dialog dialog)
    {
        // Taken out first so that the dialog's index no longer counts the dimming. From [A,
        // dimming, B], removal gives B index 1, and the dimming put at 1 lands between A and B;
        // with the old index 2 it would end up over B.
        m_dimming.RemoveFromParent();
        Canvas.Canvas.Add(m_dimming);
        m_dimming.SiblingIndex = dialog.Root.SiblingIndex;
        UpdateBlocker();
    }

    private void UpdateBlocker()
    {
        m_inputBlocker.SetActive(m_blocked || m_closing > 0);
        // The order matters: the blocker goes to the end first and the indicator after it, so the
        // indicator stays visible on top.
        m_inputBlocker.SiblingIndex = int.MaxValue;
        if (m_loadingIndicator != null)
            m_loadingIndicator.SiblingIndex = int.MaxValue;
    }

    private void FadeDimming(bool visible)
    {
        // A hide still waiting from an earlier fade out would otherwise switch the dimming off
        // once the new fade in had finished.
        m_dimmingFade?.Stop();
        m_dimmingFade = null;
        if (visible)
            m_dimming.SetActive(true);
        m_dimmingAnimator!.In = visible;
        if (!visible)
            m_dimmingFade = StartCoroutine(CoHideDimming());
    }

    private IEnumerator CoHideDimming()
    {
        while (m_dimmingAnimator!.IsPlaying)
            yield return null;
        m_dimming.SetActive(false);
        m_dimmingFade = null;
    }
}

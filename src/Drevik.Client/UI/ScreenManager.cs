using System.Collections;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// A stack of screens on one canvas: what the view and dialog managers share. The top of the stack is what the
/// player sees; a popped screen plays its close animation, then is hidden (or destroyed, for copies).
/// </summary>
public abstract class ScreenManager<TSelf, TScreen> : SingleInstance<TSelf>
    where TSelf : ScreenManager<TSelf, TScreen>
    where TScreen : UIScreen
{
    private readonly List<TScreen> m_stack = [];
    private readonly Dictionary<TScreen, Coroutine> m_dismissals = [];

    protected ScreenManager(string canvasName, int sortOrder)
    {
        Canvas = new UICanvas(canvasName, sortOrder);
    }

    /// <summary>The canvas the screens are shown on; it joins the interface with the manager's object.</summary>
    public UICanvas Canvas { get; }

    /// <summary>Where the screens' widgets go: the canvas, or a panel on it.</summary>
    protected virtual Widget Layer => Canvas.Canvas;

    protected IReadOnlyList<TScreen> Stack => m_stack;

    protected TScreen? Top => m_stack.Count > 0 ? m_stack[^1] : null;

    public void PopAll()
    {
        while (m_stack.Count > 0)
            Pop(showNext: false);
    }

    protected override void OnCreated() => GameObject.AddComponent(Canvas);

    protected void Push(TScreen screen)
    {
        m_stack.Add(screen);
    }

    /// <summary>Pops the top screen; with <paramref name="showNext"/> the one under it shows again.</summary>
    protected abstract void Pop(bool showNext);

    protected TScreen PopTop()
    {
        TScreen screen = m_stack[^1];
        m_stack.RemoveAt(m_stack.Count - 1);
        screen.InvokePopped();
        return screen;
    }

    /// <summary>Activates the screen on the canvas, playing its opening when asked.</summary>
    protected void Appear(TScreen screen, bool animate)
    {
        if (m_dismissals.Remove(screen, out Coroutine? dismissal))
            dismissal.Stop();
        if (!ReferenceEquals(screen.Root.Parent, Layer))
            Layer.Add(screen.Root);
        screen.GameObject.SetActive(true);
        if (animate && screen.Animator is { } animator)
            animator.In = true;
    }

    /// <summary>Closes the screen over the coming frames; at once when it has no animation to play.</summary>
    protected void Dismiss(TScreen screen, bool showNext)
    {
        if (m_dismissals.Remove(screen, out Coroutine? running))
            running.Stop();
        Coroutine dismissal = StartCoroutine(CoDismiss(screen, showNext));
        if (dismissal.IsRunning)
            m_dismissals[screen] = dismissal;
    }

    /// <summary>The close animation started; dialogs block input until it ends.</summary>
    protected virtual void OnCloseAnimation(bool playing)
    {
    }

    /// <summary>The screen is hidden; <paramref name="showNext"/> says whether the top screen should show again.</summary>
    protected abstract void Dismissed(TScreen screen, bool showNext);

    private IEnumerator CoDismiss(TScreen screen, bool showNext)
    {
        if (screen.Animator is { } animator && screen.GameObject.ActiveInHierarchy)
        {
            animator.In = false;
            OnCloseAnimation(true);
            try
            {
                while (animator.IsPlaying && animator.IsActiveAndEnabled)
                    yield return null;
            }
            finally
            {
                OnCloseAnimation(false);
            }
        }
        m_dismissals.Remove(screen);
        if (screen.DestroyOnDismiss)
            screen.GameObject.Destroy();
        else
            screen.GameObject.SetActive(false);
        Dismissed(screen, showNext && m_stack.Count > 0);
    }
}

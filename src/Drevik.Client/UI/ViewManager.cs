using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>The stack of views: pushing one hides the one under it at once; popping shows it again.</summary>
public sealed class ViewManager : ScreenManager<ViewManager, View>
{
    public const int SortOrder = 0;

    private readonly Widget m_safeArea = new("safe area");

    public ViewManager() : base("Views", SortOrder)
    {
    }

    /// <summary>Raised whenever a view becomes the one shown.</summary>
    public static event Action<View>? OnActiveView;

    /// <summary>The view shown when the manager starts, if any.</summary>
    public View? DefaultActiveView { get; set; }

    public View? ActiveView => Top;

    public bool IsAnyViewActive => Stack.Count > 0;

    public bool HasView(View view) => Stack.Contains(view);

    /// <summary>Views keep clear of notches and system bars.</summary>
    protected override Widget Layer => m_safeArea;

    public void PushView(View view)
    {
        if (HasView(view))
            throw new InvalidOperationException($"{view.GetType().Name} is on the view stack already.");
        ActiveView?.GameObject.SetActive(false);
        Push(view);
        Show(view);
        view.InvokePushed();
    }

    public void PopView() => Pop(showNext: true);

    protected override void OnCreated()
    {
        base.OnCreated();
        Canvas.Canvas.Add(m_safeArea);
        GameObject.AddComponent(new UI_SafeArea(m_safeArea, Canvas.Canvas));
    }

    protected override void Start()
    {
        if (DefaultActiveView != null)
            PushView(DefaultActiveView);
    }

    protected override void Pop(bool showNext)
    {
        if (Stack.Count == 0)
            return;
        View view = PopTop();
        bool showAtOnce = showNext && Stack.Count > 0 && !view.WaitForCloseAnimation;
        Dismiss(view, showNext && !showAtOnce);
        if (showAtOnce)
            Show(Top!);
    }

    protected override void Dismissed(View view, bool showNext)
    {
        // A view pushed while this one was closing is showing already.
        if (showNext && Top is { GameObject.ActiveSelf: false } top)
            Show(top);
    }

    private void Show(View view)
    {
        Appear(view, animate: true);
        OnActiveView?.Invoke(view);
    }
}

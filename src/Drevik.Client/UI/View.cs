using Drevik.Engine;

namespace Drevik.Client.UI;

/// <summary>A full screen (main menu, matchmaking, shop): one is shown at a time, the top of the view stack.</summary>
public abstract class View : UIScreen
{
    protected View(string name) : base(name)
    {
    }

    /// <summary>Objects outside the interface (a character stage) shown with the view and hidden with it.</summary>
    public List<GameObject?> ViewObjects { get; } = [];

    private static ViewManager Manager => ViewManager.Instance ?? throw new InvalidOperationException("Scene is missing a ViewManager");

    /// <summary>The view of type T in the scene; a copy when that one is on the stack already.</summary>
    public static T GetInstance<T>() where T : View
    {
        ViewManager manager = Manager;
        return Find<T>(manager, manager.HasView, "View");
    }

    public static T Create<T>() where T : View => GetInstance<T>();

    public void Show() => Manager.PushView(this);

    /// <summary>Pops every view, then shows this one.</summary>
    public void ShowAlone()
    {
        ViewManager manager = Manager;
        manager.PopAll();
        manager.PushView(this);
    }

    /// <summary>Pops the top view, whichever it is.</summary>
    public void Close() => Manager.PopView();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetViewObjectsActive(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetViewObjectsActive(false);
    }

    private void SetViewObjectsActive(bool active)
    {
        foreach (GameObject? viewObject in ViewObjects)
        {
            if (viewObject is { IsDestroyed: false })
                viewObject.SetActive(active);
        }
    }
}

using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// What views and dialogs share: a widget tree shown while the object is active, an optional
/// <see cref="UIAnimator"/> whose "In" flag plays the opening and closing, and the template it was made from,
/// which makes a second copy when the screen is asked for while already showing.
/// </summary>
public abstract class UIScreen : Component
{
    protected UIScreen(string name)
    {
        Root = new Widget(name);
        Root.Rect.Stretch();
        Root.SetActive(false);
    }

    /// <summary>The screen's widgets; the manager puts them on its canvas.</summary>
    public Widget Root { get; }

    /// <summary>When the screen is popped with another under it, that one shows only after this one's close animation.</summary>
    public bool WaitForCloseAnimation { get; set; } = true;

    /// <summary>The object is destroyed instead of hidden once dismissed (copies made by <c>GetInstance</c>).</summary>
    public bool DestroyOnDismiss { get; set; }

    public UIAnimator? Animator => GetComponent<UIAnimator>();

    internal Template? Source { get; private set; }

    /// <summary>Called right after the screen was pushed.</summary>
    protected virtual void Pushed()
    {
    }

    /// <summary>Called when the screen is popped, before it is dismissed.</summary>
    protected virtual void Popped()
    {
    }

    /// <summary>Adds the screen's companion components (animator, close buttons) when its template builds it.</summary>
    protected virtual void Compose()
    {
    }

    /// <summary>A template that builds the screen inactive, as screens wait under their manager until shown.</summary>
    protected static Template CreateTemplate<T>(string name, Func<T> create) where T : UIScreen
    {
        Template? template = null;
        template = new Template(name, gameObject =>
        {
            gameObject.SetActive(false);
            T screen = gameObject.AddComponent(create());
            screen.Source = template;
            screen.Compose();
        });
        return template;
    }

    /// <summary>
    /// The first screen of type T under <paramref name="manager"/>, inactive ones included; when that one is
    /// showing already, a copy made next to it that is destroyed once dismissed.
    /// </summary>
    internal static T Find<T>(Component manager, Func<T, bool> isShowing, string kind) where T : UIScreen
    {
        T found = manager.GameObject.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"Unable to find a {kind} type of '{typeof(T).Name}' from the scene");
        if (!isShowing(found))
            return found;
        Template source = found.Source
            ?? throw new InvalidOperationException($"{typeof(T).Name} was not made from a template and cannot be shown twice.");
        T copy = manager.Host.Instantiate(source, found.Transform.Parent).GetRequiredComponent<T>();
        copy.DestroyOnDismiss = true;
        return copy;
    }

    /// <summary>The localizer the screen gave <paramref name="text"/>.</summary>
    protected TextLocalizer Localizer(Text text) => GameObject.GetComponents<TextLocalizer>().First(l => ReferenceEquals(l.Text, text));

    internal void InvokePushed() => Pushed();

    internal void InvokePopped() => Popped();

    protected override void OnEnable() => Root.SetActive(true);

    protected override void OnDisable() => Root.SetActive(false);

    protected override void OnDestroy() => Root.RemoveFromParent();
}

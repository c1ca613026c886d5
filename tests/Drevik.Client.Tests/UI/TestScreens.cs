/*
 * Supplies small views and dialogs for tests of the screen stacks. The abstract bases build a
 * close button and, in Compose, attach the opening and closing animations and the component that
 * handles the button; the sealed types just add a name. TestScreens turns them into templates and
 * hands these to ScreenScene, which returns the two managers the tests work with.
 */
using System.Numerics;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.Tests.UI;

/// <summary>Screens for the stack tests: each with a close button and, unless told otherwise, a 0.2 s animation.</summary>
public abstract class TestView : View
{
    /// <summary>
    /// The dialogs use this length too. Tests must run at least this much time before a screen has
    /// finished opening or closing.
    /// </summary>
    public const float AnimationSeconds = 0.2f;

    protected TestView(string name) : base(name)
    {
        Root.Add(new Image("backdrop")).Span(Vector2.Zero, Vector2.One);
        CloseWidget = Root.Add(new Button("back", "close")).Pin(new Vector2(0, 1), new Vector2(120, 80));
    }

    public Button CloseWidget { get; }

    /// <summary>
    /// Counts calls of the Pushed hook, so a test can tell one push from two; PoppedCount does the
    /// same for Popped.
    /// </summary>
    public int PushedCount { get; private set; }

    public int PoppedCount { get; private set; }

    protected override void Pushed() => PushedCount++;

    protected override void Popped() => PoppedCount++;

    protected override void Compose()
    {
        GameObject.AddComponent(new UIAnimator(
            UIClip.Fade(UIAnimator.InClip, Root, 0, 1, AnimationSeconds),
            UIClip.Fade(UIAnimator.OutClip, Root, 1, 0, AnimationSeconds)));
        GameObject.AddComponent(new ViewCloseButton(CloseWidget));
    }

    /// <summary>
    /// The template is named after the type, and the factory creates the screen, so T needs no
    /// public parameterless constructor.
    /// </summary>
    internal static Template TemplateOf<T>(Func<T> create) where T : TestView => CreateTemplate(typeof(T).Name, create);
}

public sealed class MenuView() : TestView("menu");

public sealed class ShopView() : TestView("shop");

public abstract class TestDialog : Dialog
{
    protected TestDialog(string name) : base(name)
    {
        // The window is a separate child of the root because the pop clips take both.
        Window = Root.Add(new Image("window")).Pin(new Vector2(0.5f), new Vector2(600, 400));
        CloseWidget = Window.Add(new Button("x", "close")).Pin(new Vector2(1, 1), new Vector2(80, 80));
    }

    public Image Window { get; }

    public Button CloseWidget { get; }

    /// <summary>
    /// Added in Compose, so it must not be read before that has run.
    /// </summary>
    public DialogCloseButton CloseButton => GetComponent<DialogCloseButton>()!;

    protected override void Compose()
    {
        GameObject.AddComponent(new UIAnimator(
            UIClip.PopIn(UIAnimator.InClip, Root, Window, TestView.AnimationSeconds),
            UIClip.PopOut(UIAnimator.OutClip, Root, Window, TestView.AnimationSeconds)));
        GameObject.AddComponent(new DialogCloseButton(CloseWidget));
    }

    internal static Template TemplateOf<T>(Func<T> create) where T : TestDialog => CreateTemplate(typeof(T).Name, create);
}

public sealed class InboxDialog() : TestDialog("inbox");

public sealed class ProfileDialog() : TestDialog("profile");

/// <summary>A user-interface scene: both managers with one of each test screen under them.</summary>
public sealed class TestScreens
{
    /// <summary>
    /// Runs a frame after building the scene. The overload taking a GameHost does not, so its
    /// callers run their own.
    /// </summary>
    public TestScreens(ClientHost game) : this(game.Host)
    {
        game.Frame();
    }

    /// <summary>The screens in the active scene of a host that has a <see cref="UIRoot"/>.</summary>
    public TestScreens(GameHost host)
    {
        (Views, Dialogs) = ScreenScene.Create(host.Scenes.ActiveScene,
            [TestView.TemplateOf(() => new MenuView()), TestView.TemplateOf(() => new ShopView())],
            [TestDialog.TemplateOf(() => new InboxDialog()), TestDialog.TemplateOf(() => new ProfileDialog())]);
    }

    public ViewManager Views { get; }

    public DialogManager Dialogs { get; }
}

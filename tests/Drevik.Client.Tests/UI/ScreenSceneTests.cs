/*
 * Checks the start of a user-interface scene and the errors of screen lookups that cannot succeed.
 * The lookups are static and find their manager through the running scene, so each test builds a
 * host first. One failing group has no managers at all; the other has both managers but lacks the
 * requested type.
 */
using Drevik.Client.UI;

namespace Drevik.Client.Tests.UI;

/// <summary>How screens are found in a user-interface scene, and what a scene starts with.</summary>
public sealed class ScreenSceneTests
{
    [Fact]
    public void DefaultActiveView_IsShownWhenTheManagerStarts()
    {
        using var game = new ClientHost();
        var views = game.Scene.CreateObject("Views").AddComponent(new ViewManager());
        var home = game.Host.Instantiate(TestView.TemplateOf(() => new MenuView()), views.Transform).GetComponent<MenuView>()!;
        // Set before the first frame, because the manager shows its default view when it starts.
        views.DefaultActiveView = home;

        game.Frame();

        Assert.Same(home, views.ActiveView);
        Assert.True(home.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The lookups are stored as functions so that they run inside the test, after its host exists,
    /// and not while the table is built.
    /// </summary>
    public static TheoryData<Func<object>, string> MissingManagers => new()
    {
        { () => View.GetInstance<MenuView>(), "Scene is missing a ViewManager" },
        { () => Dialog.GetInstance<InboxDialog>(), "Scene is missing a DialogManager" },
        { () => GenericDialog.Create("MT_X", "MI_X"), "Scene is missing a DialogManager" },
    };

    [Theory]
    [MemberData(nameof(MissingManagers))]
    public void GetInstance_WithoutItsManager_FailsNamingIt(Func<object> find, string message)
    {
        using var game = new ClientHost();

        var error = Assert.Throws<InvalidOperationException>(find);

        Assert.Equal(message, error.Message);
    }

    public static TheoryData<Func<object>, string> MissingScreens => new()
    {
        { () => View.GetInstance<UnplacedView>(), "Unable to find a View type of 'UnplacedView' from the scene" },
        { () => Dialog.GetInstance<UnplacedDialog>(), "Unable to find a Dialog type of 'UnplacedDialog' from the scene" },
    };

    [Theory]
    [MemberData(nameof(MissingScreens))]
    public void GetInstance_OfAScreenTheSceneLacks_FailsNamingTheType(Func<object> find, string message)
    {
        using var game = new ClientHost();
        // The constructor fills the scene and runs a frame, so the object itself is not needed.
        // With the managers present, the lookup gets as far as the missing type.
        _ = new TestScreens(game);

        var error = Assert.Throws<InvalidOperationException>(find);

        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Left out of the templates that TestScreens places, as is the dialog below, so that looking
    /// it up must fail.
    /// </summary>
    public sealed class UnplacedView() : TestView("unplaced");

    public sealed class UnplacedDialog() : TestDialog("unplaced");
}

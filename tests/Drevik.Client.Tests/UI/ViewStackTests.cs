/*
 * Checks the stack of views: pushing, popping, swapping, copies, and closing by key or button. The
 * constructor builds the scene and then records the static OnActiveView event, so the list holds
 * the activations a test causes. The stack changes at once, while a closing view stays visible
 * until its animation ends. Tests therefore check the active view right after a call and
 * visibility again after stepping time.
 */
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Input;

namespace Drevik.Client.Tests.UI;

public sealed class ViewStackTests : IDisposable
{
    private readonly ClientHost m_game = new();
    private readonly TestScreens m_screens;
    private readonly List<View> m_activated = [];

    public ViewStackTests()
    {
        m_screens = new TestScreens(m_game);
        ViewManager.OnActiveView += m_activated.Add;
    }

    private ViewManager Views => m_screens.Views;

    public void Dispose()
    {
        // A method group makes a new delegate here, but delegates with the same target and method
        // are equal, so this removes the one added in the constructor. Otherwise the static event
        // would keep this test's list alive.
        ViewManager.OnActiveView -= m_activated.Add;
        m_game.Dispose();
    }

    [Fact]
    public void Push_HidesTheViewBelowAtOnce_PopShowsItAgainAfterTheCloseAnimation()
    {
        var menu = View.GetInstance<MenuView>();
        menu.Show();
        var shop = View.GetInstance<ShopView>();
        shop.Show();
        Assert.False(menu.GameObject.ActiveSelf);
        // The menu still counts one push after being covered, and is not pushed again.
        Assert.Equal((1, 1), (menu.PushedCount, shop.PushedCount));

        Views.PopView();
        Assert.Equal(1, shop.PoppedCount);
        // The menu is already the active view although it stays hidden for now: the stack is ahead
        // of what is on screen.
        Assert.Same(menu, Views.ActiveView);
        Assert.True(shop.GameObject.ActiveSelf);
        Assert.False(menu.GameObject.ActiveSelf);

        m_game.Seconds(TestView.AnimationSeconds + 0.05);
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.True(menu.GameObject.ActiveSelf);
        // The second menu entry comes from the pop, so uncovering a view raises the event just as
        // showing one does.
        Assert.Equal([menu, shop, menu], m_activated);
    }

    [Fact]
    public void Pop_WithoutWaitingForTheCloseAnimation_ShowsTheViewBelowInTheSameFrame()
    {
        var menu = View.GetInstance<MenuView>();
        menu.Show();
        var shop = View.GetInstance<ShopView>();
        // Visibility no longer waits for the animation, so both views are visible together until
        // the shop has faded out.
        shop.WaitForCloseAnimation = false;
        shop.Show();

        shop.Close();

        Assert.True(menu.GameObject.ActiveSelf);
        Assert.True(shop.GameObject.ActiveSelf, "the closing view still plays its animation");
        m_game.Seconds(TestView.AnimationSeconds + 0.05);
        Assert.False(shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void GetInstance_OfAViewOnTheStack_GivesACopyThatShowAloneSwapsIn()
    {
        var menu = View.GetInstance<MenuView>();
        menu.Show();

        // The menu is in use on the stack, so the lookup makes a copy beside it, marked to be
        // destroyed when dismissed.
        var copy = View.GetInstance<MenuView>();
        Assert.NotSame(menu, copy);
        Assert.True(copy.DestroyOnDismiss);
        Assert.Same(menu.GameObject.Parent, copy.GameObject.Parent);

        copy.ShowAlone();
        Assert.Same(copy, Views.ActiveView);
        Assert.False(Views.HasView(menu));
        m_game.Seconds(TestView.AnimationSeconds + 0.05);
        // The view placed in the scene is only hidden and can be shown again, whereas the copy
        // below is destroyed once its closing animation has ended.
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.False(menu.IsDestroyed);

        copy.Close();
        m_game.Seconds(TestView.AnimationSeconds + 0.05);
        Assert.True(copy.IsDestroyed);
        Assert.False(Views.IsAnyViewActive);
    }

    [Fact]
    public void ViewObjects_FollowTheView_AndDestroyedOnesAreSkipped()
    {
        var menu = View.GetInstance<MenuView>();
        GameObject stage = m_game.Scene.CreateObject("stage");
        GameObject gone = m_game.Scene.CreateObject("gone");
        // Holds a live object, a null and one that is destroyed before the view is shown. Show has
        // to get past the last two without failing.
        menu.ViewObjects.AddRange([stage, null, gone]);
        gone.Destroy();
        m_game.Frame();

        menu.Show();
        Assert.True(stage.ActiveSelf);
        View.GetInstance<ShopView>().Show();

        Assert.False(stage.ActiveSelf);
    }

    [Fact]
    public void PopView_OnAnEmptyStack_DoesNothing()
    {
        Views.PopView();
        Views.PopAll();

        Assert.Null(Views.ActiveView);
        // Popping nothing raises no activation event either.
        Assert.Empty(m_activated);
    }

    [Fact]
    public void BackAction_PopsTheTopView_OnePressOneView()
    {
        View.GetInstance<MenuView>().Show();
        var shop = View.GetInstance<ShopView>();
        shop.Show();
        m_game.Frame();

        m_game.Press(Key.Escape);

        // The menu must still be there: one key press may not run through the whole stack.
        Assert.IsType<MenuView>(Views.ActiveView);
        Assert.False(Views.HasView(shop));
    }

    [Fact]
    public void ViewCloseButton_ClickPopsTheView()
    {
        View.GetInstance<MenuView>().Show();
        var shop = View.GetInstance<ShopView>();
        shop.Show();
        // Lets the opening animation play before the button is clicked.
        m_game.Seconds(TestView.AnimationSeconds);

        m_game.Click(shop.CloseWidget);

        Assert.IsType<MenuView>(Views.ActiveView);
    }
}

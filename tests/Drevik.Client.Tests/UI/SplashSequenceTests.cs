/*
 * Checks when the start-up sequence changes from the studio splash to the game splash. Two
 * conditions must meet: the studio splash has had its StudioSeconds, and a connection, a refused
 * login or a splash message has arrived. Most cases call the handlers directly, and one sends the
 * events through the static NetClient to cover the subscription. That static state is why Dispose
 * resets NetClient after the host is gone.
 */
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Engine.UI;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Tests.UI;

public sealed class SplashSequenceTests : IDisposable
{
    private readonly ClientHost m_game = new();
    private readonly SplashSequence m_splash;

    public SplashSequenceTests()
    {
        m_game.AppObject.AddComponent(new LoadableAssets(LoadableAssetsConfig.Build(null)));
        m_splash = m_game.Scene.CreateObject("splash").AddComponent(new SplashSequence(new Widget("studio"), new Widget("game"), new Image("art")));
        m_game.Frame();
    }

    public void Dispose()
    {
        m_game.Dispose();
        NetClient.Reset();
    }

    [Fact]
    public void StudioSplash_StaysUntilTheSessionConnects()
    {
        // Time alone does not end the studio splash, even at three times its minimum.
        m_game.Seconds(SplashSequence.StudioSeconds * 3);

        Assert.True(m_splash.StudioSplash.ActiveSelf);
        Assert.False(m_splash.IsShowingGameSplash);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConnectionOrRefusedLogin_BringsTheGameSplashAfterTheStudioSplashHadItsTime(bool connected)
    {
        if (connected)
            m_splash.OnConnected();
        else
            m_splash.OnLoginFailed();
        // Half the minimum is too early. The next step brings the total to one and a half times
        // the minimum, which leaves room for the fade to reach full alpha.
        m_game.Seconds(SplashSequence.StudioSeconds / 2);
        Assert.False(m_splash.IsShowingGameSplash, "a fast connection does not flash the studio splash away");

        m_game.Seconds(SplashSequence.StudioSeconds);

        Assert.True(m_splash.IsShowingGameSplash);
        Assert.False(m_splash.StudioSplash.ActiveSelf);
        Assert.Equal(1f, m_splash.GameSplash.Alpha);
    }

    [Fact]
    public void Session_ConnectionAndSplashMessages_ReachTheSplashWhileItIsActive()
    {
        NetClient.RaiseConnected();
        m_game.Seconds(SplashSequence.StudioSeconds + 0.5);
        Assert.True(m_splash.IsShowingGameSplash);

        NetClient.Dispatch(new Splash { Image = "Sprites/Splashes/Season1" });
        Assert.NotNull(m_splash.GameSplashImage.Sprite);

        // An unknown picture would clear the sprite, as the last test shows. That the sprite is
        // still there proves the inactive splash did not get the message.
        m_splash.GameObject.SetActive(false);
        NetClient.Dispatch(new Splash { Image = "Sprites/Splashes/NoSuchSplash" });
        Assert.NotNull(m_splash.GameSplashImage.Sprite);
    }

    [Fact]
    public void ConnectionLongAfterTheStart_SwitchesWithoutWaiting()
    {
        m_game.Seconds(SplashSequence.StudioSeconds * 2);

        m_splash.OnConnected();

        // No frame runs between the call and this check: once the minimum has passed, the handler
        // itself makes the switch.
        Assert.True(m_splash.IsShowingGameSplash);
    }

    [Theory]
    [InlineData("Sprites/Splashes/Season1", true)]
    [InlineData("Sprites/Splashes/NoSuchSplash", false)]
    public void SplashMessage_ShowsTheGameSplashWithItsPicture(string image, bool found)
    {
        m_game.Seconds(SplashSequence.StudioSeconds);

        // A splash message brings up the game splash without a connection event before it.
        m_splash.OnSplash(new Splash { Image = image });

        Assert.True(m_splash.IsShowingGameSplash);
        Assert.Equal(found, m_splash.GameSplashImage.Sprite != null);
        // With no sprite the image is made fully transparent, so a missing picture does not show
        // as a plain rectangle.
        Assert.Equal(found ? 255 : 0, m_splash.GameSplashImage.Color.A);
    }
}

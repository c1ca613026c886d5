/*
 * Runs the whole App headless on a temporary data folder and a manual clock, checking what
 * starting, disposing and a second start do to the process-wide systems. Each test makes its own
 * App, and those that need frames step it through Frames. The App has to be gone before its folder
 * is: xUnit calls this class's Dispose only after the test method has returned.
 */
using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Timing;

namespace Drevik.Client.Tests;

public sealed class AppTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no settings file or clock time carries over
    /// between them.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-app-").FullName;
    private readonly ManualClock m_clock = new();

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void Start_Headless_ShowsTheStartScreenAndCreatesTheManagers()
    {
        using var app = new App(new ClientOptions { DataFolder = m_folder, Headless = true },
            GameHostOptions.HeadlessManual(m_clock));

        app.Start();
        Frames(app, 3);

        Assert.True(app.Host.IsHeadless);
        Assert.True(LoadingScreen.IsShowing);
        Assert.NotNull(LoadingScreen.Instance!.GameObject.GetComponent<SplashSequence>());
        Assert.NotNull(UIRoot.Instance);
        Assert.NotNull(Drevik.Client.Match.MatchSystem.Instance);
        Assert.NotNull(LoadableAssets.Get("Sprites/UI/Levels/Spirehollow"));
        Assert.Equal(Path.Combine(m_folder, SettingsFile.FileName), SettingsManager.Instance!.SavePath);
        Assert.Same(app.Host.Scenes.PersistentScene, app.AppObject!.Scene);
    }

    [Fact]
    public void Dispose_SavesTheSettingsAndClearsEverySystem()
    {
        var app = new App(new ClientOptions { DataFolder = m_folder, Headless = true }, GameHostOptions.HeadlessManual(m_clock));
        app.Start();
        Frames(app, 1);
        SettingsManager.Instance!.Change(settings => settings.MusicVolume = 0);

        // Disposed by hand, not with using, because the assertions look at what disposal leaves
        // behind.
        app.Dispose();

        Assert.Equal(0, new SettingsFile(Path.Combine(m_folder, SettingsFile.FileName)).Load()!.MusicVolume);
        Assert.Null(SettingsManager.Instance);
        Assert.Null(LoadingScreen.Instance);
        Assert.Null(UIRoot.Instance);
        Assert.Null(Drevik.Client.Match.MatchSystem.Instance);
    }

    [Fact]
    public void Start_Twice_IsRefused()
    {
        using var app = new App(new ClientOptions { DataFolder = m_folder, Headless = true }, GameHostOptions.HeadlessManual(m_clock));
        // Called outside Assert.Throws, so a failure of the first start cannot pass for the
        // refusal of the second.
        app.Start();

        Assert.Throws<InvalidOperationException>(app.Start);
    }

    private void Frames(App app, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Time moves only here, ahead of the frame that sees it: three frames make 0.06 s.
            m_clock.AdvanceSeconds(0.02);
            app.Host.RunFrame();
        }
    }
}

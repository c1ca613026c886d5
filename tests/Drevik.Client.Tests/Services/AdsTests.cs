using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Client.Tests.UI;
using Drevik.Client.UI;
using Drevik.Engine.Audio;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Tests.Services;

/// <summary>Rewarded advertisements through the stand-in, on a headless game with the screens and the settings' mixer.</summary>
public sealed class AdsTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-ads-").FullName;
    private readonly ClientHost m_game = new();
    private readonly AudioMixer m_mixer = new();
    private readonly TestScreens m_screens;
    private readonly List<string> m_calls = [];
    private readonly List<(string Placement, bool Available)> m_availability = [];
    private AdFill m_fill = AdFill.Filled;

    public AdsTests()
    {
        TestTexts.InstallShipped();
        GameMixer.Configure(m_mixer);
        m_screens = new TestScreens(m_game);
        m_game.AppObject.CreateChild(nameof(SettingsManager)).AddComponent(new SettingsManager(m_folder, m_mixer));
        var ads = m_game.AppObject.CreateChild(nameof(Ads));
        ads.AddComponent(new Ads(ads.AddComponent(new AdStandIn(_ => m_fill))));
        Ads.OnAvailability += OnAvailability;
        m_game.Frame();
    }

    public void Dispose()
    {
        // The event is static and would go on calling this instance after its test. The network
        // client and the settings instance are static too and are cleared for the same reason, so
        // the next test starts without them.
        Ads.OnAvailability -= OnAvailability;
        m_game.Dispose();
        NetClient.Reset();
        Settings.Instance = null;
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// The columns are what the service answers, the seconds watched before skipping (null to watch
    /// to the end), the callbacks in their expected order, and the text ID of the dialog that
    /// explains the loss (null for none).
    /// </summary>
    public static TheoryData<AdFill, double?, string[], string?> Outcomes => new()
    {
        { AdFill.Filled, null, ["ended", "completed"], null },
        { AdFill.Filled, 2.0, ["ended", "skipped", "skip handled"], "MI_AD_SKIPPED" },
        { AdFill.NoFill, null, ["ended", "failed", "fail handled"], "MI_AD_FAILED" },
        { AdFill.FailedToLoad, null, ["ended", "failed", "fail handled"], "MI_AD_FAILED" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ShowRewarded_EndsAsTheServiceDid_MutedWhilePlaying_AndExplainsALoss(AdFill fill, double? skipAfter, string[] calls, string? message)
    {
        m_fill = fill;
        Ads.ShowRewarded(Ads.DoubleRewardPlacement, Call("ended"), Call("completed"), Call("skipped"), Call("failed"),
            () => m_calls.Add("skip handled"), () => m_calls.Add("fail handled"));
        // Muting starts with the request, while the advertisement is still loading and nothing is
        // on the screen yet.
        Assert.Equal(-80, Volume(GameMixer.MasterVolume));
        m_game.Seconds(AdStandIn.LoadSeconds + 0.1);

        AdStandInScreen? screen = m_game.AppObject.GetComponentInChildren<AdStandInScreen>();
        Assert.Equal(fill == AdFill.Filled, screen is not null);
        if (screen is not null)
        {
            // While the advertisement is on the screen no callback may have come, not even
            // "ended".
            Assert.Empty(m_calls);
            Assert.Equal(-80, Volume(GameMixer.MasterVolume));
            if (skipAfter is { } seconds)
            {
                m_game.Seconds(seconds);
                m_game.Click(screen.Skip!);
            }
            else
            {
                m_game.Seconds(AdStandIn.WatchSeconds + 0.1);
            }
        }
        // The sound is back at full volume before the player has answered any dialog.
        Assert.Equal(0, Volume(GameMixer.MasterVolume));
        Assert.Null(m_game.AppObject.GetComponentInChildren<AdStandInScreen>());

        if (message is not null)
        {
            GenericDialog dialog = m_screens.Dialogs.GameObject.GetComponentInChildren<GenericDialog>()!;
            Assert.True(m_screens.Dialogs.IsTopmost(dialog));
            Assert.Equal(message, dialog.DescriptionText.TextID);
            m_game.Seconds(0.3);
            m_game.Click(dialog.Primary);
        }
        Assert.False(m_screens.Dialogs.IsAnyDialogActive);
        // Compared after the dialog is closed, so the list includes the "handled" call, which
        // comes last in the outcomes that have one.
        Assert.Equal(calls, m_calls);
        // Every show tells the screens again whether the placement can be watched.
        Assert.Contains((Ads.DoubleRewardPlacement, false), m_availability);
    }

    [Fact]
    public void TheCountdown_RunsOnRealTime_AndCompletesAtItsEnd()
    {
        Ads.ShowRewarded(Ads.DailyOfferPlacement, onCompleted: Call("completed"));
        m_game.Seconds(AdStandIn.LoadSeconds + 0.1);
        AdStandInScreen screen = m_game.AppObject.GetComponentInChildren<AdStandInScreen>()!;
        Assert.Equal(5, screen.SecondsLeft);

        // Game time stands still from here on; the countdown has to go on regardless.
        m_game.Host.Time.TimeScale = 0;
        m_game.Seconds(2.1);
        // About 0.1 + 2.1 = 2.2 of the 5 seconds are gone, and the 2.8 left show as 3. The next
        // 2.5 bring it to 4.7, still without a callback, and the last 0.5 carry it past the end.
        Assert.Equal(3, screen.SecondsLeft);
        m_game.Seconds(2.5);
        Assert.Empty(m_calls);
        m_game.Seconds(0.5);

        Assert.Equal(["completed"], m_calls);
    }

    [Fact]
    public void Availability_FollowsLoading_AndReloadsAfterAShow()
    {
        // Asking is also what starts the load. The other placement is not asked about, so the one
        // report expected below is for the daily offer.
        Assert.False(Ads.IsAdAvailable(Ads.DailyOfferPlacement));
        m_game.Seconds(AdStandIn.LoadSeconds + 0.1);
        Assert.True(Ads.IsAdAvailable(Ads.DailyOfferPlacement));
        Assert.Equal([(Ads.DailyOfferPlacement, true)], m_availability);

        Ads.ShowRewarded(Ads.DailyOfferPlacement);
        Assert.False(Ads.IsAdAvailable(Ads.DailyOfferPlacement));
        // A second one while the first plays fails: one advertisement at a time.
        Ads.ShowRewarded(Ads.DailyOfferPlacement, onFailed: Call("failed"));
        Assert.Equal(["failed"], m_calls);
        // Long enough for the first show to finish and for the next advertisement to load.
        m_game.Seconds(AdStandIn.WatchSeconds + AdStandIn.LoadSeconds + 0.3);

        Assert.True(Ads.IsAdAvailable(Ads.DailyOfferPlacement));
        // Loaded; the failed second show; asking during the show loaded the next one; the first show's end.
        Assert.Equal([true, false, true, true], m_availability.Where(a => a.Placement == Ads.DailyOfferPlacement).Select(a => a.Available));
    }

    /// <summary>
    /// An empty placement name in the server's message shows nothing.
    /// </summary>
    [Theory]
    [InlineData("interstitial", true)]
    [InlineData("", false)]
    public void TheServersInterstitial_ShowsThroughTheStandIn(string placement, bool shown)
    {
        NetClient.Dispatch(new ShowInterstitial { Placement = placement });
        m_game.Seconds(AdStandIn.LoadSeconds + 0.1);

        Assert.Equal(shown, m_game.AppObject.GetComponentInChildren<AdStandInScreen>() is not null);
    }

    [Fact]
    public void AnOverlongPlacementFromTheServer_IsIgnored()
    {
        NetClient.Dispatch(new ShowInterstitial { Placement = new string('x', 65) });
        m_game.Seconds(AdStandIn.LoadSeconds + 0.1);

        Assert.Null(m_game.AppObject.GetComponentInChildren<AdStandInScreen>());
        // The ignored request must not leave the game muted either.
        Assert.Equal(0, Volume(GameMixer.MasterVolume));
    }

    /// <summary>
    /// Makes a callback that notes its name in m_calls and checks that it was handed one of the two
    /// known placements.
    /// </summary>
    private Action<string> Call(string name) => placement =>
    {
        Assert.Contains(placement, (string[])[Ads.DoubleRewardPlacement, Ads.DailyOfferPlacement]);
        m_calls.Add(name);
    };

    private void OnAvailability(string placement, bool available) => m_availability.Add((placement, available));

    /// <summary>
    /// Fails the test when the mixer does not know the parameter, rather than returning a zero that
    /// would read as full volume.
    /// </summary>
    private float Volume(string parameter)
    {
        Assert.True(m_mixer.TryGetFloat(parameter, out float value));
        return value;
    }
}

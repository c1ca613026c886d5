using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Protocol.Progression;

namespace Drevik.Client.Services;

/// <summary>
/// Rewarded advertisements by placement: tells the screens which placements can be watched, mutes the game while
/// one plays, and turns a skip or a failure into a message. The server's interstitials show through it too.
/// </summary>
public sealed class Ads : SingleInstance<Ads>
{
    public const string DoubleRewardPlacement = "double_bpp";
    public const string DailyOfferPlacement = "daily_offer";

    private readonly AdStandIn m_service;

    public Ads(AdStandIn service) => m_service = service;

    /// <summary>A placement became watchable (true) or not (false).</summary>
    public static event Action<string, bool>? OnAvailability;

    public AdStandIn Service => m_service;

    /// <summary>Whether the placement can be watched now; asking starts loading it when it cannot.</summary>
    public static bool IsAdAvailable(string placement)
    {
        if (Instance is not { } ads)
            return false;
        ads.m_service.Fetch(placement);
        return ads.m_service.IsReady(placement);
    }

    /// <summary>
    /// Shows the placement's advertisement with the game muted. Every callback is optional: the first four get the
    /// placement; a skip and a failure show a message whose closing calls the matching handled callback.
    /// </summary>
    public static void ShowRewarded(string placement, Action<string>? onEnded = null, Action<string>? onCompleted = null,
        Action<string>? onSkipped = null, Action<string>? onFailed = null, Action? onSkipHandled = null, Action? onFailHandled = null)
    {
        if (Instance is not { } ads)
        {
            onEnded?.Invoke(placement);
            onFailed?.Invoke(placement);
            ShowError("MI_AD_FAILED", onFailHandled);
            return;
        }
        SettingsManager.Instance?.MuteAudio(true);
        ads.m_service.Show(placement, result =>
        {
            SettingsManager.Instance?.MuteAudio(false);
            onEnded?.Invoke(placement);
            switch (result)
            {
                case AdResult.Completed:
                    onCompleted?.Invoke(placement);
                    break;
                case AdResult.Skipped:
                    onSkipped?.Invoke(placement);
                    ShowError("MI_AD_SKIPPED", onSkipHandled);
                    break;
                default:
                    onFailed?.Invoke(placement);
                    ShowError("MI_AD_FAILED", onFailHandled);
                    break;
            }
            OnAvailability?.Invoke(placement, ads.m_service.IsReady(placement));
        });
    }

    protected override void OnCreated()
    {
        m_service.OnFetched += Fetched;
        NetClient.Listen<ShowInterstitial>(OnShowInterstitial);
    }

    protected override void OnDestroyed()
    {
        m_service.OnFetched -= Fetched;
        NetClient.RemoveListeners(this);
    }

    private void Fetched(string placement) => OnAvailability?.Invoke(placement, m_service.IsReady(placement));

    private void OnShowInterstitial(ShowInterstitial message)
    {
        // A name from the server: bounded before it becomes a key of ours.
        if (message.Placement.Length is > 0 and <= 64)
            ShowRewarded(message.Placement);
    }

    private static void ShowError(string text, Action? handled)
    {
        if (DialogManager.Instance is not { } dialogs)
        {
            handled?.Invoke();
            return;
        }
        GenericDialog dialog = GenericDialog.Create("MI_ERROR", text).PrimaryButton("MB_OK", null, closes: true);
        dialog.OnClose = handled;
        dialogs.PushDialog(dialog);
    }
}

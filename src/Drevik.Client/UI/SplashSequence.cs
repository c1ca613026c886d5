using System.Collections;
using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Engine.UI;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol.Progression;

namespace Drevik.Client.UI;

/// <summary>
/// The studio splash, then the game splash, shown while the first connection is made. The session's
/// connection and a refused login bring the game splash on, as does a <see cref="Splash"/> message, which may also
/// name a picture for it; the splash listens for those while it is active.
/// </summary>
/// <remarks>
/// The studio splash stays at least <see cref="StudioSeconds"/>, so a fast local connection does not flash it away.
/// </remarks>
public sealed class SplashSequence(Widget studioSplash, Widget gameSplash, Image gameSplashImage) : Component
{
    public const float StudioSeconds = 1.2f;
    private const float CrossFadeSeconds = 0.35f;

    private Coroutine? m_switch;
    private double m_studioShownAt = double.NaN;
    private bool m_wanted;

    public Widget StudioSplash { get; } = studioSplash;

    public Widget GameSplash { get; } = gameSplash;

    public Image GameSplashImage { get; } = gameSplashImage;

    public bool IsShowingGameSplash => GameSplash.ActiveSelf;

    public void OnConnected()
    {
        ShowGameSplash();
        // Once, however often the session reconnects; Splash is the only message the splash listens for.
        NetClient.RemoveListeners(this);
        NetClient.Listen<Splash>(OnSplash);
    }

    public void OnLoginFailed() => ShowGameSplash();

    public void OnSplash(Splash splash)
    {
        ShowGameSplash();
        if (splash.Image.Length > 0)
            GameSplashImage.ShowSprite(LoadableAssets.Get(splash.Image));
    }

    /// <summary>Brings the game splash on once the studio splash has had its time.</summary>
    public void ShowGameSplash()
    {
        m_wanted = true;
        if (m_switch == null && !IsShowingGameSplash && IsActiveAndEnabled)
            m_switch = StartCoroutine(CoSwitch());
    }

    protected override void Awake()
    {
        StudioSplash.SetActive(true);
        GameSplash.SetActive(false);
    }

    protected override void OnEnable()
    {
        NetClient.OnConnected += OnConnected;
        NetClient.OnLoginFailed += OnSessionLoginFailed;
        if (double.IsNaN(m_studioShownAt))
            m_studioShownAt = Time.RealTime;
        if (m_wanted)
            ShowGameSplash();
    }

    protected override void OnDisable()
    {
        NetClient.OnConnected -= OnConnected;
        NetClient.OnLoginFailed -= OnSessionLoginFailed;
        NetClient.RemoveListeners(this);
        // Routines stop with the object; a switch asked for meanwhile resumes when it shows again.
        m_switch = null;
    }

    private void OnSessionLoginFailed(LoginResponse response) => OnLoginFailed();

    private IEnumerator CoSwitch()
    {
        double shownFor = Time.RealTime - m_studioShownAt;
        if (shownFor < StudioSeconds)
            yield return new WaitForSecondsRealtime((float)(StudioSeconds - shownFor));
        GameSplash.SetActive(true);
        GameSplash.Alpha = 0;
        for (float t = 0; t < CrossFadeSeconds; t += Time.UnscaledDeltaTime)
        {
            GameSplash.Alpha = t / CrossFadeSeconds;
            StudioSplash.Alpha = 1 - t / CrossFadeSeconds;
            yield return null;
        }
        GameSplash.Alpha = 1;
        StudioSplash.SetActive(false);
        m_switch = null;
    }
}

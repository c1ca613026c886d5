/*
 * Runs a covering countdown that ends in one AdResult. Show puts the screen on a new child object,
 * Awake builds the curtain, texts and Skip button, and Update lowers the remaining time each
 * frame. The timer and the Skip click both go through End, which destroys the object and hands the
 * result to the callback given to Show.
 */
using System.Globalization;
using System.Numerics;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.Services;

/// <summary>
/// The stand-in advertisement: a screen over everything that counts down a few seconds of real time, with a Skip
/// button; it ends completed when the time is up, skipped when the player skips first.
/// </summary>
public sealed class AdStandInScreen : Component
{
    public const int SortOrder = 500;

    private readonly float m_seconds;
    private readonly Action<AdResult> m_ended;
    private readonly UICanvas m_canvas = new("Advertisement", SortOrder);
    private TextLocalizer? m_countdown;
    private float m_left;

    private AdStandInScreen(float seconds, Action<AdResult> ended)
    {
        m_seconds = seconds;
        m_left = seconds;
        m_ended = ended;
    }

    public Button? Skip { get; private set; }

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(m_left);

    public static AdStandInScreen Show(GameObject parent, float seconds, Action<AdResult> ended) =>
        parent.CreateChild(nameof(AdStandInScreen)).AddComponent(new AdStandInScreen(seconds, ended));

    protected override void Awake()
    {
        GameObject.AddComponent(m_canvas);
        Canvas canvas = m_canvas.Canvas;
        canvas.Add(new Image("curtain") { Color = Theme.Night }).Span(Vector2.Zero, Vector2.One);
        Text title = canvas.Add(Widgets.Label("", 72, Theme.Accent, name: "title")).Span(new Vector2(0.1f, 0.55f), new Vector2(0.9f, 0.7f));
        title.Font = Theme.BoldFont;
        Text countdown = canvas.Add(Widgets.Label("", Theme.BodySize, Theme.Text, name: "countdown")).Span(new Vector2(0.1f, 0.4f), new Vector2(0.9f, 0.52f));
        Skip = canvas.Add(Widgets.SecondaryButton("skip")).Pin(new Vector2(1, 1), new Vector2(260, 84), new Vector2(-40, -40));
        GameObject.AddComponent(new TextLocalizer(title)).TextID = "MT_ADVERTISEMENT";
        GameObject.AddComponent(new TextLocalizer(Skip.Label!)).TextID = "MB_SKIP";
        m_countdown = GameObject.AddComponent(new TextLocalizer(countdown));
        m_countdown.SetTextAndArguments("MI_AD_COUNTDOWN", SecondsLeft.ToString(CultureInfo.InvariantCulture));
        Skip.OnClick += () => End(AdResult.Skipped);
    }

    protected override void Update()
    {
        // Unscaled time keeps the count independent of the game's time scale. The clamp matters on
        // a long frame: with 0.5 left, a 2-second frame gives 0 rather than -1.5, which
        // SecondsLeft would round to -1.
        m_left = MathF.Max(0, m_left - Host.Time.UnscaledDeltaTime);
        m_countdown!.SetArguments(SecondsLeft.ToString(CultureInfo.InvariantCulture));
        if (m_left <= 0)
            End(AdResult.Completed);
    }

    private void End(AdResult result)
    {
        // The time running out and a Skip click can both arrive before the object is gone; the
        // first one wins and the callback gets a single result.
        if (GameObject.IsDestroyPending)
            return;
        // Destroyed before the callback runs, so the screen is already going even if the callback
        // throws.
        GameObject.Destroy();
        m_ended(result);
    }
}

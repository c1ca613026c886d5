using System.Numerics;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.Services;

/// <summary>
/// The analytics question, a strip at the top of the main menu right of the player's card, that does not stand in
/// the way of playing: Accept or Decline answers it and removes it. It hides while another view or an arena is up.
/// </summary>
public sealed class ConsentBanner : Component
{
    public const int SortOrder = 50;

    private readonly Action<bool> m_answer;
    private readonly UICanvas m_canvas = new("Consent", SortOrder);
    private Widget? m_panel;

    /// <param name="answer">Gets true for an acceptance, false for a decline.</param>
    public ConsentBanner(Action<bool> answer) => m_answer = answer;

    public Button? Accept { get; private set; }

    public Button? Decline { get; private set; }

    /// <summary>The banner on a new object under <paramref name="parent"/>.</summary>
    public static ConsentBanner Show(GameObject parent, Action<bool> answer) =>
        parent.CreateChild(nameof(ConsentBanner)).AddComponent(new ConsentBanner(answer));

    protected override void Awake()
    {
        GameObject.AddComponent(m_canvas);
        m_panel = m_canvas.Canvas.Add(new Image("consent") { Color = Theme.Panel.WithAlpha(0.92f) })
            .Pin(new Vector2(0.5f, 1), new Vector2(860, 240), new Vector2(110, -30));
        Text topic = m_panel.Add(Widgets.Label("", 34, Theme.Accent, name: "topic")).Span(new Vector2(0.04f, 0.78f), new Vector2(0.96f, 0.96f));
        topic.Font = Theme.BoldFont;
        Text question = m_panel.Add(Widgets.Label("", 24, Theme.Text, name: "question")).Span(new Vector2(0.04f, 0.32f), new Vector2(0.96f, 0.78f));
        Accept = m_panel.Add(Widgets.PrimaryButton("accept")).Pin(new Vector2(0.5f, 0), new Vector2(220, 56), new Vector2(130, 14));
        Decline = m_panel.Add(Widgets.SecondaryButton("decline")).Pin(new Vector2(0.5f, 0), new Vector2(220, 56), new Vector2(-130, 14));
        foreach ((Text text, string id) in (ReadOnlySpan<(Text, string)>)
            [(topic, "MT_ANALYTICS_CONSENT"), (question, "MI_ANALYTICS_CONSENT"), (Accept.Label!, "MB_ACCEPT"), (Decline.Label!, "MB_DECLINE")])
            GameObject.AddComponent(new TextLocalizer(text)).TextID = id;
        Accept.OnClick += () => Answer(true);
        Decline.OnClick += () => Answer(false);
    }

    protected override void Update() =>
        m_panel!.SetActive(ViewManager.Instance?.ActiveView is null or MainMenuView && Match.PlayerSystem.Instance is null);

    private void Answer(bool accepted)
    {
        GameObject.Destroy();
        m_answer(accepted);
    }
}

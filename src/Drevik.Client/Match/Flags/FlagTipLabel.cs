using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match.Flags;

/// <summary>The flag tip of the moment, in the player's language, over the middle of the screen.</summary>
public sealed class FlagTipLabel : Component
{
    private readonly Text m_text;

    public FlagTipLabel(Widget parent)
    {
        m_text = parent.Add(Widgets.Label("", 26, Theme.Text, name: "flag tip")).Pin(new Vector2(0.5f, 0.5f), new Vector2(900, 40), new Vector2(0, -120));
        m_text.OutlineWidth = 2f;
        m_text.SetActive(false);
    }

    /// <summary>The text id shown, or none.</summary>
    public string? Shown => m_text.ActiveSelf ? m_text.Value : null;

    protected override void Awake() => GameObject.AddComponent(new TextLocalizer(m_text));

    protected override void OnEnable()
    {
        FlagTips.OnTip += Show;
        Show(FlagTips.Current);
    }

    protected override void OnDisable()
    {
        FlagTips.OnTip -= Show;
        // A tip belongs to the match scene it was shown in.
        FlagTips.Clear();
    }

    private void Show(string? tip)
    {
        m_text.SetActive(tip != null);
        if (tip != null)
            m_text.Value = tip;
    }
}

/*
 * Shows a level number that starts one below the level reached and changes to it after
 * RevealSeconds. Create stores the level, Pushed writes the lower number and starts CoReveal, and
 * that coroutine plays the sound and writes the final number. Create has to come before the push,
 * because Pushed and CoReveal both read the stored level.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Drevik.Client.Services;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>The account reached a new level: the old number shows first, and a second later, with a sound, the new one.</summary>
public sealed class LevelUpDialog : Dialog
{
    public const string TemplateName = "Dialogs/LevelUpDialog";
    public const float RevealSeconds = 1;

    private static readonly SFXConfig s_sound = new("pickup", 0.8f, spatialBlend: 0, pitch: 0.75f);

    private readonly Image m_window;
    private readonly Text m_title;
    private readonly Text m_level;
    private readonly Button m_ok;
    /// <summary>
    /// The level reached, set by Create. It is already the new one while the label, which
    /// ShownLevel reads, still has the number before it.
    /// </summary>
    private int m_shownLevel;

    public LevelUpDialog() : base("LevelUpDialog")
    {
        m_window = Widgets.Window(Root, new Vector2(720, 520));
        m_title = m_window.Add(Widgets.Label("MT_LEVEL_UP", Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.05f, 0.78f), new Vector2(0.95f, 0.95f));
        m_title.Font = Theme.BoldFont;
        m_level = m_window.Add(Widgets.Label("", 150, Theme.Text, name: "level")).Span(new Vector2(0, 0.3f), new Vector2(1, 0.78f));
        m_level.Font = Theme.BoldFont;
        m_ok = m_window.Add(Widgets.PrimaryButton("ok")).Pin(new Vector2(0.5f, 0), new Vector2(300, 96), new Vector2(0, 40));
        m_ok.Label!.Value = "MB_OK";
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new LevelUpDialog());

    /// <summary>The number showing now.</summary>
    public string ShownLevel => m_level.Value;

    public static LevelUpDialog Create(int level)
    {
        var dialog = GetInstance<LevelUpDialog>();
        dialog.m_shownLevel = level;
        return dialog;
    }

    protected override void Pushed()
    {
        // The old number is derived, not passed in: Create(5) shows 4 first, even if the account
        // rose by more than one level. Writing it on each push also replaces whatever the label
        // held before.
        m_level.Value = (m_shownLevel - 1).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(CoReveal());
    }

    protected override void Compose()
    {
        PopsIn(m_window);
        GameObject.AddComponent(new DialogCloseButton(m_ok));
        GameObject.AddComponent(new TextLocalizer(m_title));
        // Title and button carry text IDs and get a localizer; m_level holds plain digits and
        // needs none.
        GameObject.AddComponent(new TextLocalizer(m_ok.Label!));
    }

    private IEnumerator CoReveal()
    {
        yield return new WaitForSeconds(RevealSeconds);
        GameSounds.Play(s_sound);
        m_level.Value = m_shownLevel.ToString(CultureInfo.InvariantCulture);
    }
}

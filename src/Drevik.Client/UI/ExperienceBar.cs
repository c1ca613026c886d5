using System.Globalization;
using System.Numerics;
using Drevik.Client.Progression;
using Drevik.Data.Texts;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The account level with the experience towards the next one: "Level 2" on the left, "150/300" on the right and
/// a bar under them filled that far; at the last level the top mark and a full bar.
/// </summary>
public sealed class ExperienceBar : Widget
{
    public const string LevelText = "MI_LEVEL";
    public const string MaxLevelText = "MI_MAX_LEVEL";
    public const string GainedText = "MI_XP_GAINED";

    private readonly Text m_level;
    private readonly Text m_experience;
    private readonly Image m_fill;

    public ExperienceBar(string name = "experience") : base(name)
    {
        m_level = Add(Widgets.Label("", Theme.BodySize, Theme.Accent, Text.HorizontalAlign.Left, "level"))
            .Span(new Vector2(0, 0.45f), new Vector2(0.5f, 1));
        m_experience = Add(Widgets.Label("", Theme.SmallSize, Theme.MutedText, Text.HorizontalAlign.Right, "experience"))
            .Span(new Vector2(0.4f, 0.45f), new Vector2(1, 1));
        m_experience.Wrap = false;
        Track = Add(new Image("experience track") { Color = Theme.Secondary, RaycastTarget = false }).Span(Vector2.Zero, new Vector2(1, 0.3f));
        m_fill = Track.Add(new Image("experience bar") { Color = Theme.Accent, RaycastTarget = false, Fill = Image.FillMode.Horizontal })
            .Span(Vector2.Zero, Vector2.One);
    }

    /// <summary>The bar's track, the bar filling it from the left.</summary>
    public Image Track { get; }

    /// <summary>The level line as the player reads it.</summary>
    public string ShownLevel => m_level.Value;

    /// <summary>The experience inside the level ("150/300"), with what was gained when told; empty at the last level.</summary>
    public string ShownExperience => m_experience.Value;

    /// <summary>How full the bar is, 0 to 1.</summary>
    public float Fill => m_fill.FillAmount;

    /// <summary>Shows the levels' state, level 1 while there is none yet; <paramref name="gained"/> above 0 is shown after it.</summary>
    public void Show(XPLevels? levels, long gained = 0)
    {
        string extra = gained > 0 ? "  " + Format(GainedText, gained) : "";
        if (levels is not { Level: > 0 })
        {
            m_level.Value = Format(LevelText, 1);
            m_experience.Value = "";
            m_fill.FillAmount = 0;
        }
        else if (levels.Requirement is not { } requirement)
        {
            m_level.Value = Format(MaxLevelText, levels.Level);
            m_experience.Value = extra.TrimStart();
            m_fill.FillAmount = 1;
        }
        else
        {
            m_level.Value = Format(LevelText, levels.Level);
            m_experience.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", levels.XP, requirement) + extra;
            m_fill.FillAmount = requirement > 0 ? (float)Math.Clamp((double)levels.XP / requirement, 0, 1) : 0;
        }
    }

    private static string Format(string textID, object argument) =>
        string.Format(CultureInfo.InvariantCulture, Localization.Get(textID), argument);
}

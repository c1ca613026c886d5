/*
 * Builds the card for one instance row under a parent widget and keeps its player count current
 * while the component is enabled. The constructor lays out the widgets, Awake adds a text
 * localizer for each label, and OnEnable starts listening and shows the last known count.
 * ShowCount needs the localizer that Awake made, so Awake has to come first. A press only sends a
 * request; nothing here changes the level.
 */
using System.Numerics;
using Drevik.Client.Session;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Net;
using Drevik.Protocol.Proto;

namespace Drevik.Client.UI;

/// <summary>
/// One level of the level selection: its picture, name and rules, and how many players are in it; pressing it
/// asks the server to move the player there.
/// </summary>
public sealed class LevelButton : Component
{
    public const string PlayersOnlineText = "MI_PLAYERS_ONLINE";

    private readonly Text m_name;
    private readonly Text m_rules;
    private readonly Text m_online;

    public LevelButton(Widget parent, InstanceRow row)
    {
        Row = row;
        Button = parent.Add(new Button("", row.IDText ?? "level") { Color = Theme.Secondary });
        Button.Add(new Image("picture") { RaycastTarget = false }).Span(new Vector2(0, 0.46f), Vector2.One)
            .ShowSprite(LoadableAssets.Get(row.Image));
        m_name = Button.Add(Widgets.Label(row.Name ?? "", Theme.BodySize, Theme.Text, Text.HorizontalAlign.Left, "name"))
            .Span(new Vector2(0.06f, 0.29f), new Vector2(0.96f, 0.46f));
        m_name.Font = Theme.BoldFont;
        m_rules = Button.Add(Widgets.Label(row.Rules?.Name ?? "", 24, Theme.Accent, Text.HorizontalAlign.Left, "rules"))
            .Span(new Vector2(0.06f, 0.16f), new Vector2(0.96f, 0.29f));
        m_online = Button.Add(Widgets.Label(PlayersOnlineText, 22, Theme.MutedText, Text.HorizontalAlign.Left, "online"))
            .Span(new Vector2(0.06f, 0.03f), new Vector2(0.96f, 0.16f));
        // The label strips take 13 to 17 percent of the card's height, 39 to 51 units on a 300
        // unit card, so a long name has to stay on one line.
        foreach (Text text in (Text[])[m_name, m_rules, m_online])
            text.Wrap = false;
        Button.OnClick += () => NetClient.Send(new ChangeInstance { InstanceID = row.IDText ?? "" }, Channel.Type.Reliable);
    }

    /// <summary>The level it stands for.</summary>
    public InstanceRow Row { get; }

    public Button Button { get; }

    /// <summary>The player count shown.</summary>
    public int PlayersOnline { get; private set; }

    protected override void Awake()
    {
        foreach (Text text in (Text[])[m_name, m_rules, m_online])
            GameObject.AddComponent(new TextLocalizer(text));
    }

    protected override void OnEnable()
    {
        NetClient.Listen<InstanceInfo>(OnInstanceInfo);
        // Messages sent while the card was disabled were missed, so it starts from the counts
        // InstanceSystem holds; an instance without one shows 0.
        ShowCount(InstanceSystem.InstancePlayerCounts.GetValueOrDefault(Row.IDText ?? "", 0));
    }

    protected override void OnDisable() => NetClient.RemoveListeners(this);

    private void OnInstanceInfo(InstanceInfo info)
    {
        // Each enabled card listens to the same message type, so it takes only the message whose
        // id matches its row.
        if (info.ID == Row.IDText)
            ShowCount(info.PlayerCount);
    }

    private void ShowCount(int count)
    {
        PlayersOnline = count;
        // LevelSelectionDialog puts its cards on one GameObject, so the localizers of other cards
        // are in this list too. Matching the Text by reference finds this card's own; First throws
        // when Awake has not added it yet.
        GameObject.GetComponents<TextLocalizer>().First(l => ReferenceEquals(l.Text, m_online)).SetTextAndArguments(PlayersOnlineText, count);
    }
}

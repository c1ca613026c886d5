using System.Globalization;
using System.Numerics;
using Drevik.Client.Progression;
using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// A red mark in the top right corner of a widget, showing the sum of the notification tree's marks below its
/// paths; bound while its screen is active.
/// </summary>
public sealed class NotificationBadge : Component
{
    private readonly Image m_content;
    private readonly Text m_count;
    private readonly Notification.Type m_type;
    private string[] m_paths;

    /// <param name="owner">The widget the badge sits on.</param>
    /// <param name="paths">The tree's paths whose marks it sums.</param>
    /// <param name="type">The kinds that count; others below the paths are ignored.</param>
    public NotificationBadge(Widget owner, string[] paths, Notification.Type type = Notification.Type.Generic | Notification.Type.New |
        Notification.Type.Upgrade | Notification.Type.Claim)
    {
        m_paths = paths;
        m_type = type;
        m_content = owner.Add(new Image("badge") { Fill = Image.FillMode.Radial, RaycastTarget = false })
            .Pin(Vector2.One, new Vector2(44, 44), new Vector2(12, 12));
        m_count = m_content.Add(Widgets.Label("", Theme.SmallSize, Theme.Text, name: "count")).Span(Vector2.Zero, Vector2.One);
        m_count.Font = Theme.BoldFont;
        m_content.SetActive(false);
    }

    /// <summary>Whether the badge shows, and the text on it.</summary>
    public bool IsShowing => m_content.ActiveSelf;

    public string Shown => m_count.Value;

    /// <summary>The fill of the kind shown.</summary>
    public Engine.Rendering.Color Color => m_content.Color;

    /// <summary>Watches other paths; none unbinds the badge.</summary>
    public void SetPaths(string[]? paths)
    {
        bool bound = IsActiveAndEnabled;
        if (bound)
            Unbind();
        m_paths = paths ?? [];
        if (bound)
            Bind();
    }

    public void Refresh()
    {
        Notifications.Result result = Notifications.Instance?.Get(m_type, m_paths) ?? new Notifications.Result();
        if (result.Notifications.Count == 0)
        {
            m_content.SetActive(false);
            return;
        }
        Notification shown = result.Notifications.Count > 1
            ? NotificationLibrary.Generic
            : result.Notifications.Keys.First();
        m_content.SetActive(true);
        m_content.Color = shown.Color;
        m_count.Value = shown.ShowCount ? result.Count.ToString(CultureInfo.InvariantCulture) : shown.Icon;
    }

    protected override void OnEnable() => Bind();

    protected override void OnDisable() => Unbind();

    private void Bind()
    {
        if (Notifications.Instance is { } notifications)
        {
            foreach (string path in m_paths)
                notifications.AddListener(path, Refresh);
        }
        Refresh();
    }

    private void Unbind()
    {
        if (Notifications.Instance is not { } notifications)
            return;
        foreach (string path in m_paths)
            notifications.RemoveListener(path, Refresh);
    }
}

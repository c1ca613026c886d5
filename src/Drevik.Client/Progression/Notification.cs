using Drevik.Engine.Rendering;

namespace Drevik.Client.Progression;

/// <summary>A kind of badge mark: what it means, which wins when several show, and how it is drawn.</summary>
public sealed class Notification(Notification.Type notificationType, int priority, string icon, Color color, bool showCount)
{
    [Flags]
    public enum Type
    {
        Generic = 1,
        New = 2,
        Upgrade = 4,
        Claim = 8,
    }

    public Type NotificationType { get; } = notificationType;

    /// <summary>Kinds sort by ascending priority; the first one present is shown.</summary>
    public int Priority { get; } = priority;

    /// <summary>The mark drawn on the badge when it shows no count.</summary>
    public string Icon { get; } = icon;

    /// <summary>The badge's fill.</summary>
    public Color Color { get; } = color;

    public bool ShowCount { get; } = showCount;
}

using Drevik.Engine.Rendering;

namespace Drevik.Client.Progression;

/// <summary>The four kinds every producer and badge share.</summary>
public static class NotificationLibrary
{
    private static readonly Color s_red = new(222, 48, 52);

    /// <summary>What a badge shows when marks of several kinds are below it.</summary>
    public static Notification Generic { get; } = new(Notification.Type.Generic, 0, "!", s_red, showCount: true);

    public static Notification New { get; } = new(Notification.Type.New, 1, "!", s_red, showCount: true);

    public static Notification Upgrade { get; } = new(Notification.Type.Upgrade, 2, "+", new Color(64, 178, 92), showCount: false);

    public static Notification Claim { get; } = new(Notification.Type.Claim, 3, "!", new Color(240, 166, 44), showCount: true);

    /// <summary>In their order: generic, new, upgrade, claim.</summary>
    public static IReadOnlyList<Notification> All { get; } = [Generic, New, Upgrade, Claim];
}

using Drevik.Client.Progression;
using Drevik.Client.Session;
using Drevik.Client.Tests.UI;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Engine;
using Drevik.Engine.Timing;
using Drevik.Net;

namespace Drevik.Client.Tests.Progression;

/// <summary>
/// A headless game with the progression mirrors among its managers and, when asked, a user-interface scene with
/// the given screens; server messages go in with <see cref="Deliver"/>, what the client sends is recorded.
/// </summary>
public sealed class ProgressionHost : IDisposable
{
    public const int OwnID = 7;

    private static readonly Lazy<bool> s_gameData = new(() =>
    {
        GameData.Load();
        return true;
    });

    /// <param name="views">The screens of a user-interface scene; none and no dialogs makes no such scene.</param>
    /// <param name="dialogs">Its dialogs, besides the ones every scene has.</param>
    /// <param name="open">Makes the game's host, headless when none is given.</param>
    public ProgressionHost(IEnumerable<Template>? views = null, IEnumerable<Template>? dialogs = null, Func<ManualClock, GameHost>? open = null)
    {
        _ = s_gameData.Value;
        NetClient.Reset();
        NetClient.ClientID = OwnID;
        NetClient.Sink = (message, _) => Sent.Add(message);
        TestTexts.InstallShipped();
        Game = open == null ? new ClientHost() : new ClientHost(open);
        if (views != null || dialogs != null)
            ScreenScene.Create(Game.Scene, views ?? [], dialogs ?? []);
        GameObject managers = Game.AppObject.CreateChild("Managers");
        managers.CreateChild(nameof(InstanceSystem)).AddComponent<InstanceSystem>();
        ProgressionManagers.Create(managers);
        Game.Frame();
    }

    public ClientHost Game { get; }

    public List<object> Sent { get; } = [];

    public IEnumerable<T> SentOf<T>() => Sent.OfType<T>();

    public void Deliver(params object[] messages)
    {
        foreach (object message in messages)
            NetClient.Dispatch(message);
    }

    /// <summary>The badge count the tree holds below the paths.</summary>
    public static int Marks(params string[] paths) => Notifications.Instance!.Get(Notification.Type.New | Notification.Type.Claim, paths).Count;

    public void Dispose()
    {
        Game.Dispose();
        NetClient.Reset();
    }
}

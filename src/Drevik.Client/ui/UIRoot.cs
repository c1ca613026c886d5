using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The game's interface: one <see cref="UIHost"/> for the whole run, living on the app's persistent object, that
/// every screen's canvas joins while it is shown.
/// </summary>
public sealed class UIRoot : SingleInstance<UIRoot>
{
    private UIHost? m_host;

    public UISystem UI => (m_host ?? throw new InvalidOperationException("The interface is not created yet.")).UI;

    /// <summary>The interface of the running game, for screens that join it.</summary>
    public static UISystem Current =>
        (Instance ?? throw new InvalidOperationException("Scene is missing a UIRoot")).UI;

    protected override void OnCreated() => m_host = new UIHost(Host);

    protected override void OnDestroyed()
    {
        m_host?.Dispose();
        m_host = null;
    }
}

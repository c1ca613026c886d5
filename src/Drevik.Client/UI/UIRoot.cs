using Drevik.Engine.Input;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// The game's interface: one <see cref="UIHost"/> for the whole run, living on the app's persistent object, that
/// every screen's canvas joins while it is shown.
/// </summary>
public sealed class UIRoot : SingleInstance<UIRoot>
{
    private UIHost? m_host;
    private long m_backTakenFrame = -1;

    public UISystem UI => (m_host ?? throw new InvalidOperationException("The interface is not created yet.")).UI;

    /// <summary>The interface of the running game, for screens that join it.</summary>
    public static UISystem Current =>
        (Instance ?? throw new InvalidOperationException("Scene is missing a UIRoot")).UI;

    /// <summary>
    /// True for the first caller in a frame in which the back action (Escape, or the pad's east button) went down:
    /// one press closes one thing.
    /// </summary>
    public static bool TakeBackPress()
    {
        if (Instance is not { } root || !IsBackDown(root.Input) || root.m_backTakenFrame == root.Time.FrameCount)
            return false;
        root.m_backTakenFrame = root.Time.FrameCount;
        return true;
    }

    protected override void OnCreated() => m_host = new UIHost(Host);

    protected override void OnDestroyed()
    {
        m_host?.Dispose();
        m_host = null;
    }

    private static bool IsBackDown(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
            return true;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (input.GetGamepadButtonDown(pad, GamepadButton.East))
                return true;
        }
        return false;
    }
}

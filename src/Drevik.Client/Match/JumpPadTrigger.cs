using Drevik.Data.Arenas;
using Drevik.Engine;
using Drevik.Engine.Physics;

namespace Drevik.Client.Match;

/// <summary>
/// A launch pad of the arena: the local character stepping into its volume loses its vertical speed and gets
/// the pad's force for one fixed step. Others' characters are moved by their own clients.
/// </summary>
public sealed class JumpPadTrigger(JumpPad pad) : Component
{
    private VolumePresence m_local;

    public JumpPad Pad { get; } = pad;

    protected override void FixedUpdate()
    {
        LocalPlayer? local = PlayerSystem.Instance?.LocalPlayer;
        if (m_local.Update(local != null && Pad.Contains(local.Transform.Position)).Entered)
            local!.Launch(Pad.Force);
    }
}

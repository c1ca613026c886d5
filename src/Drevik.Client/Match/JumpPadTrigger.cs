using Drevik.Data.Arenas;
using Drevik.Engine;
using Drevik.Gameplay;

namespace Drevik.Client.Match;

/// <summary>
/// The arena's launch pads under the local character: stepping into one, it loses its vertical speed and gets
/// the pad's force for one fixed step. Others' characters are moved by their own clients.
/// </summary>
public sealed class JumpPadTrigger(IReadOnlyList<JumpPad> pads) : Component
{
    private readonly JumpPadContacts m_contacts = new(pads);
    private LocalPlayer? m_local;

    public IReadOnlyList<JumpPad> Pads { get; } = pads;

    protected override void FixedUpdate()
    {
        LocalPlayer? local = PlayerSystem.Instance?.LocalPlayer;
        if (local != m_local)
        {
            // A new character (a respawn) has stood in no pad yet.
            m_contacts.Clear();
            m_local = local;
        }
        if (local != null)
            m_contacts.Step(local.Motor, local.Transform.Position);
    }
}

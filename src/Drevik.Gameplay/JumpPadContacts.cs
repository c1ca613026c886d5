using System.Numerics;
using Drevik.Data.Arenas;

namespace Drevik.Gameplay;

/// <summary>
/// Which of an arena's launch pads one character stands in: entering a pad launches it once, and only leaving
/// and entering again launches it again.
/// </summary>
public sealed class JumpPadContacts(IReadOnlyList<JumpPad> pads)
{
    private readonly bool[] m_inside = new bool[pads.Count];

    /// <summary>After the controls of a step, with the feet where the body stands now.</summary>
    public void Step(CharacterMotor motor, Vector3 feet)
    {
        for (int i = 0; i < pads.Count; i++)
        {
            bool inside = pads[i].Contains(feet);
            if (inside && !m_inside[i])
                motor.Launch(pads[i].Force);
            m_inside[i] = inside;
        }
    }

    /// <summary>Forgets where the character stood: after a teleport, the pad it lands in launches it.</summary>
    public void Clear() => Array.Clear(m_inside);
}

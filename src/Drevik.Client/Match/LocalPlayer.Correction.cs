using System.Numerics;
using Drevik.Client.DevTools;
using Drevik.Net;

namespace Drevik.Client.Match;

public sealed partial class LocalPlayer
{
    /// <summary>A correction farther than this puts the character back at once; a nearer one is eased in.</summary>
    public const float SmoothCorrectionDistance = 1f;

    /// <summary>Fixed steps a small correction is spread over, so it does not jerk the view.</summary>
    private const int CorrectionSteps = 5;

    private Vector3 m_correctionStep;
    private int m_correctionStepsLeft;
    private NanoTime m_lastCheat;

    /// <summary>
    /// The server refused where this client said its character was and sends it back to <paramref name="feet"/>,
    /// the last place it believed: far away at once and at rest, near by over a few steps.
    /// </summary>
    public void Correct(Vector3 feet)
    {
        Vector3 offset = feet - Transform.Position;
        if (offset.Length() > SmoothCorrectionDistance)
        {
            Transform.Position = feet;
            Body.Velocity = Vector3.Zero;
            m_correctionStepsLeft = 0;
            return;
        }

        m_correctionStep = offset / CorrectionSteps;
        m_correctionStepsLeft = CorrectionSteps;
    }

    private void EaseCorrection()
    {
        if (m_correctionStepsLeft == 0)
            return;
        Transform.Position += m_correctionStep;
        m_correctionStepsLeft--;
    }

    /// <summary>The developer's cheat: now and then the character jumps ahead, for the server to send it back.</summary>
    private void CheatIfAsked(NanoTime now)
    {
        if (TeleportCheat.Every is not { } every || now - m_lastCheat < every)
            return;
        m_lastCheat = now;
        Transform.Position += Vector3.Transform(-Vector3.UnitZ, RotateYNode.LocalRotation) * TeleportCheat.Distance;
    }
}

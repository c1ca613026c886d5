using System.Collections;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Engine.Rendering;

namespace Drevik.Bench.Client;

/// <summary>
/// The main thread's CPU per part of a frame, marked from outside the engine: the frame start event (input polled),
/// a routine resumed after the updates (the simulation done), the first and the last overlay drawer (the 3D scene
/// and then the interface submitted); what follows the last overlay is the end of drawing and the buffer swap.
/// </summary>
internal sealed class FramePhases : IDisposable
{
    public const int Input = 0, Simulation = 1, Scene = 2, Interface = 3, Present = 4, Count = 5;

    private readonly GameHost m_host;
    private readonly Mark m_first = new(int.MinValue);
    private readonly Mark m_last = new(int.MaxValue);
    private readonly Coroutine m_routine;
    private readonly long[] m_totals = new long[Count];
    private long m_frameStart, m_input, m_simulated;

    public FramePhases(GameHost host)
    {
        m_host = host;
        host.OnFrameStart += OnFrameStart;
        host.Rendering.AddOverlay(m_first);
        host.Rendering.AddOverlay(m_last);
        m_routine = host.StartCoroutine(CoMarkSimulated());
    }

    /// <summary>Milliseconds per frame of each part, over the frames run with <see cref="RunFrame"/>.</summary>
    public double[] PerFrameMs(int frames) => m_totals.Select(total => total / 1e6 / frames).ToArray();

    public void RunFrame()
    {
        m_frameStart = ThreadCpu.Nanoseconds();
        m_host.RunFrame();
        long end = ThreadCpu.Nanoseconds();
        m_totals[Input] += m_input - m_frameStart;
        m_totals[Simulation] += m_simulated - m_input;
        m_totals[Scene] += m_first.At - m_simulated;
        m_totals[Interface] += m_last.At - m_first.At;
        m_totals[Present] += end - m_last.At;
    }

    public void Dispose()
    {
        m_host.OnFrameStart -= OnFrameStart;
        m_host.Rendering.RemoveOverlay(m_first);
        m_host.Rendering.RemoveOverlay(m_last);
        m_routine.Stop();
    }

    private void OnFrameStart() => m_input = ThreadCpu.Nanoseconds();

    private IEnumerator CoMarkSimulated()
    {
        while (true)
        {
            m_simulated = ThreadCpu.Nanoseconds();
            yield return null;
        }
    }

    private sealed class Mark(int order) : IOverlayDrawer
    {
        public long At { get; private set; }

        public int OverlayOrder => order;

        public void DrawOverlay(IOverlay2D overlay) => At = ThreadCpu.Nanoseconds();
    }
}

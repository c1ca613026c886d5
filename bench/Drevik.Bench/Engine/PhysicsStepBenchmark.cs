using BenchmarkDotNet.Attributes;
using Drevik.Engine;
using Drevik.Engine.Timing;

namespace Drevik.Bench.Engine;

/// <summary>
/// One fixed step (50 Hz) of a headless host: 64 capsules on a triangle-mesh arena with 200 casts per step,
/// against the same host with an empty scene. The ratio is the cost of the scene; the allocations are the loop's.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private GameHost m_host = null!;
    private ManualClock m_clock = null!;

    [Params(false, true)]
    public bool Arena { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_clock = new ManualClock();
        m_host = new GameHost(GameHostOptions.HeadlessManual(m_clock));
        ArenaBenchScene.Build(m_host.Scenes.ActiveScene, Arena);
        m_host.RunFrame();
        for (int i = 0; i < 100; i++)
            Step(); // settle the bodies on the floor
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void Step()
    {
        m_clock.AdvanceSeconds(0.02);
        m_host.RunFrame();
    }
}

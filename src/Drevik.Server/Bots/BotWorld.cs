using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Timing;
using Drevik.Gameplay;

namespace Drevik.Server.Bots;

/// <summary>
/// The physics of one match for its bots: a headless engine host with the arena's blocks as static solids
/// and a body per bot, stepped once per match tick. Nothing is drawn.
/// </summary>
/// <remarks>Stepped by the match's thread only, like the match itself.</remarks>
public sealed class BotWorld : IDisposable
{
    public const int GroundLayer = 8;
    public const int BotLayer = 9;

    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;

    public BotWorld(Arena arena, float fixedStep)
    {
        Arena = arena;
        FixedStep = fixedStep;
        m_host = new GameHost(new GameHostOptions
        {
            Headless = true,
            Clock = m_clock,
            FixedStepRate = 1.0 / fixedStep,
            FirstSceneName = arena.SceneId,
        });
        m_host.Physics.IgnoreLayerCollision(BotLayer, BotLayer);
        ArenaPhysics.Add(m_host.Scenes.ActiveScene.CreateObject("Arena"), arena, GroundLayer);

        m_host.RunFrame();
    }

    public Arena Arena { get; }

    public float FixedStep { get; }

    internal PhysicsWorld Physics => m_host.Physics;

    /// <summary>A body standing at <paramref name="feet"/>.</summary>
    public BotBody AddBody(string name, Vector3 feet)
    {
        GameObject body = m_host.Scenes.ActiveScene.CreateObject(name);
        body.Layer = BotLayer;
        body.Transform.Position = feet;
        return new BotBody(this, body);
    }

    public void RemoveBody(BotBody body) => body.Object.Destroy();

    /// <summary>One fixed step of the physics.</summary>
    public void Step()
    {
        m_clock.AdvanceSeconds(FixedStep);
        m_host.RunFrame();
    }

    public void Dispose() => m_host.Dispose();
}

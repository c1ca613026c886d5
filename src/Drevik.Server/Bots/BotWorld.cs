using System.Numerics;
using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Geometry;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Engine.Timing;

namespace Drevik.Server.Bots;

/// <summary>
/// The physics of one match for its bots: a headless engine host with the arena's blocks as one static mesh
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
        foreach (Block block in arena.Blocks)
        {
            AddBlock(m_host.Scenes.ActiveScene, block);
        }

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

    /// <summary>
    /// A block as one static solid: a box collider for a box, the hull of its corners for a wedge or a
    /// cylinder. Far fewer shapes than the blocks' triangles, and a sphere meets each once.
    /// </summary>
    private static void AddBlock(Scene scene, Block block)
    {
        GameObject solid = scene.CreateObject(block.Id ?? "block");
        solid.Layer = GroundLayer;
        solid.Transform.Position = block.Center;
        solid.Transform.Rotation = block.Orientation;
        if (block.Shape == BlockShape.Box)
        {
            solid.AddComponent(new BoxCollider { Size = block.Size });
            return;
        }

        Quaternion inverse = Quaternion.Inverse(block.Orientation);
        Vector3[] corners = [.. BlockMesh.Faces(block).SelectMany(face => face.Vertices)
            .Select(vertex => Vector3.Transform(vertex - block.Center, inverse)).Distinct()];
        solid.AddComponent(new ConvexCollider { Points = corners });
    }
}

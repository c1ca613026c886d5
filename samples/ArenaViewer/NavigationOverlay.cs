/*
 * Paints the viewer's 2D layer: waypoint links and dots first, when the graph is wanted, then a
 * caption strip and the problem lines, so the text ends up over the graph. The arena and the
 * problem list come in through the constructor and are only read here. World points are projected
 * through the overlay's camera; without one the graph is skipped and the caption still appears.
 */
using System.Numerics;
using Drevik.Engine.Rendering;
using Drevik.Data.Arenas;

namespace ArenaViewer;

/// <summary>Draws the bots' waypoint graph over the scene (links coloured by kind) and a caption with the
/// arena's name and the outcome of its layout checks.</summary>
internal sealed class NavigationOverlay : IOverlayDrawer
{
    private readonly Arena m_arena;
    private readonly IReadOnlyList<string> m_problems;
    private readonly bool m_showGraph;

    public NavigationOverlay(Arena arena, IReadOnlyList<string> problems, bool showGraph)
    {
        m_arena = arena;
        m_problems = problems;
        m_showGraph = showGraph;
    }

    public int OverlayOrder => 0;

    public void DrawOverlay(IOverlay2D overlay)
    {
        if (m_showGraph && overlay.Camera is { } camera)
        {
            DrawGraph(overlay, camera);
        }
        var caption = $"{m_arena.Name}  ({m_arena.SceneId}, {m_arena.Modes})   " +
                      (m_problems.Count == 0 ? "layout checks: all clear" : $"layout checks: {m_problems.Count} problems");
        overlay.FillRect(new Drevik.Engine.Rect(0, 0, overlay.ScreenSize.X, 34), new Color(0, 0, 0, 140));
        overlay.DrawText(caption, new Vector2(12, 7), 20, Color.White);
        // At most 12 problems are listed, 18 units apart from y = 42, so the last starts at 42 +
        // 11 * 18 = 240; the caption still gives the full count.
        for (var i = 0; i < Math.Min(m_problems.Count, 12); i++)
        {
            overlay.DrawText(m_problems[i], new Vector2(12, 42 + i * 18), 16, new Color(255, 200, 120));
        }
    }

    private void DrawGraph(IOverlay2D overlay, Camera camera)
    {
        var lift = new Vector3(0, 0.3f, 0);
        var graph = m_arena.Navigation;
        for (var i = 0; i < graph.Waypoints.Count; i++)
        {
            foreach (var edge in graph.EdgesFrom(i))
            {
                var from = camera.WorldToScreenPoint(graph.Waypoints[edge.From].Position + lift);
                var to = camera.WorldToScreenPoint(graph.Waypoints[edge.To].Position + lift);
                // A link needs both ends past the depth limit; with one end short of it the whole
                // line is dropped, not clipped.
                if (from.Z > 0.5f && to.Z > 0.5f)
                {
                    overlay.DrawLine(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 2f, KindColor(edge.Kind));
                }
            }
        }
        // A second pass, so the dots lie over the line ends.
        foreach (var waypoint in graph.Waypoints)
        {
            var point = camera.WorldToScreenPoint(waypoint.Position + lift);
            if (point.Z > 0.5f)
            {
                overlay.FillCircle(new Vector2(point.X, point.Y), 4f, Color.White);
            }
        }
    }

    /// <summary>
    /// A kind without an arm of its own gets pink instead of an exception.
    /// </summary>
    private static Color KindColor(LinkKind kind) => kind switch
    {
        LinkKind.Walk => new Color(255, 255, 255, 200),
        LinkKind.Jump => new Color(120, 255, 120),
        LinkKind.Drop => new Color(255, 220, 80),
        LinkKind.JumpPad => new Color(80, 230, 255),
        _ => new Color(255, 90, 220),
    };
}

using System.Numerics;

namespace Drevik.Engine.Rendering;

/// <summary>What a renderer may do while the 3D scene (or the shadow map) is being drawn.</summary>
public interface IRenderPass
{
    Camera Camera { get; }

    /// <summary>True while drawing depth into the shadow map: colour and lines do not matter.</summary>
    bool IsShadowPass { get; }

    /// <summary>The camera's position, which camera-facing effects turn towards.</summary>
    Vector3 Eye { get; }

    /// <summary>A mesh at a world matrix, tinted; skipped when it lies outside the view.</summary>
    void DrawMesh(Mesh mesh, Material material, Color color, Matrix4x4 world);

    /// <summary>
    /// A mesh whose vertices of part n (<see cref="Mesh.Parts"/>) are placed by <paramref name="parts"/>[n − 1] and
    /// the rest by <paramref name="world"/>, in one draw; skipped when <paramref name="bounds"/>, placed by
    /// <paramref name="world"/>, lies outside the view; <paramref name="flash"/> 0..1 turns it white (a hit).
    /// </summary>
    void DrawParts(Mesh mesh, Material material, Color color, Matrix4x4 world, BoundingBox bounds, ReadOnlySpan<Matrix4x4> parts, float flash);

    /// <summary>
    /// Starts a run of quads for <see cref="Quad"/>: unlit, textured (or plain white), both sides visible, blended over
    /// the scene or added to it. End it with <see cref="EndQuads"/>.
    /// </summary>
    void BeginQuads(Texture? texture, bool additive);

    /// <summary>One quad from its four corners in order round the edge, with texture coordinates from <paramref name="uv"/>.</summary>
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Rect uv);

    /// <summary>A quad between two pairs of points with a colour at each end, for strips along a line.</summary>
    void StripSegment(Vector3 fromLeft, Vector3 fromRight, Color fromColor, Vector3 toLeft, Vector3 toRight, Color toColor);

    void EndQuads();

    /// <summary>Width in world units of one line of text <paramref name="height"/> units high, in the scene's font.</summary>
    float MeasureText(string text, float height);

    /// <summary>
    /// One line of text centred on <paramref name="centre"/>, in the plane of <paramref name="right"/> and
    /// <paramref name="up"/> (unit axes), <paramref name="height"/> units high.
    /// </summary>
    void DrawText(string text, Vector3 centre, Vector3 right, Vector3 up, float height, Color color);
}

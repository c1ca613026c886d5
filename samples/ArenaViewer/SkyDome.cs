using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Data.Arenas;

namespace ArenaViewer;

/// <summary>A far, unlit bowl of colour bands from the horizon colour up to the sky's top colour, seen from
/// inside; the camera's clear colour fills the zenith.</summary>
internal static class SkyDome
{
    private const float Radius = 900f;
    private const int Bands = 16;
    private const int Segments = 32;

    public static void Add(Scene scene, ArenaLighting lighting, Vector3 center)
    {
        var horizon = ArenaScene.ToColor(lighting.SkyHorizon);
        var top = ArenaScene.ToColor(lighting.SkyTop);
        // Below the horizon one deep band in the horizon colour, so a view into the void is not black.
        AddBand(scene, center, -80f, 0f, horizon);
        for (var band = 0; band < Bands; band++)
        {
            var low = 85f * band / Bands;
            var high = 85f * (band + 1) / Bands;
            AddBand(scene, center, low, high, Color.Lerp(horizon, top, MathF.Pow((band + 0.5f) / Bands, 0.7f)));
        }
    }

    private static void AddBand(Scene scene, Vector3 center, float lowDegrees, float highDegrees, Color color)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i < Segments; i++)
        {
            var a = 2f * MathF.PI * i / Segments;
            var b = 2f * MathF.PI * (i + 1) / Segments;
            var first = vertices.Count;
            vertices.AddRange([Point(a, lowDegrees), Point(b, lowDegrees), Point(b, highDegrees), Point(a, highDegrees)]);
            // Wound to face the centre.
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var band = scene.CreateObject("Sky");
        band.Transform.Position = center;
        band.AddComponent(new MeshRenderer
        {
            Mesh = new Mesh(vertices.ToArray(), triangles.ToArray()),
            Material = Material.UnlitColor(color),
            Shadows = ShadowMode.Off,
        });
    }

    private static Vector3 Point(float around, float elevationDegrees)
    {
        var elevation = elevationDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(around) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(around) * MathF.Cos(elevation)) * Radius;
    }
}

/*
 * Renders one fixed scene, a block between a low sun and a wall, once per shadow quality and
 * compares the brightness along the middle row of pixels. Row turns each captured frame into grey
 * values, and Levels counts the intermediate shades between its darkest and brightest ends. The
 * scene stays the same between captures, so differences between rows come from the quality
 * setting.
 */
using System.Numerics;
using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;

namespace Drevik.Engine.Raylib.Tests.Rendering;

/// <summary>A block's shadow on a wall, seen close up across its edge, at each shadow quality.</summary>
[Collection(RenderCollection.Name)]
public sealed class ShadowRenderTests(RenderFixture fixture)
{
    [Fact]
    public void HighShadows_RunSmoothlyAcrossTheEdge_WhereLowOnesStep_AndOffCastsNone()
    {
        using GameHost host = fixture.OpenWindow();
        Scene scene = host.Scenes.ActiveScene;
        GameObject camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(-1.4f, 0, 0);
        camera.AddComponent(new Camera { ClearColor = Color.Black });
        GameObject wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, -1);
        wall.Transform.LocalScale = new Vector3(10, 10, 0.2f);
        wall.AddComponent(new MeshRenderer { Mesh = Mesh.CreateCube(1), Material = Material.Lit(Color.White) });
        scene.CreateObject("Block").AddComponent(new MeshRenderer { Mesh = Mesh.CreateCube(1), Material = Material.Lit(Color.White) });
        GameObject sun = scene.CreateObject("Sun");
        sun.AddComponent<Light>();
        // Light travels along (-1, 0, -1), so the block corner at x -0.5, z 0.5 lands on the
        // wall's front face (z -0.9) at x -0.5 - 1.4 = -1.9. That edge is 0.5 left of the camera's
        // axis.
        sun.Transform.LookAt(new Vector3(-1, 0, -1));

        Dictionary<ShadowQuality, int[]> rows = [];
        foreach (ShadowQuality quality in Enum.GetValues<ShadowQuality>())
        {
            host.Rendering.Shadows = quality;
            rows[quality] = Row(RenderFixture.Capture(host));
        }

        Assert.True(rows[ShadowQuality.Off].Max() - rows[ShadowQuality.Off].Min() < 8, $"off: {string.Join(' ', rows[ShadowQuality.Off])}");
        foreach (ShadowQuality quality in (ShadowQuality[])[ShadowQuality.Low, ShadowQuality.High])
            Assert.True(rows[quality].Max() - rows[quality].Min() > 60, $"{quality}: no shadow in {string.Join(' ', rows[quality])}");
        (int low, int high) = (Levels(rows[ShadowQuality.Low]), Levels(rows[ShadowQuality.High]));
        // Compares counts rather than contrast: with 3 shades at low, high needs at least 7.
        Assert.True(high > 2 * low, $"high shows {high} shades across the edge, low {low}");
    }

    /// <summary>The brightness of the middle row, left to right.</summary>
    private static int[] Row(Image frame) =>
        [.. Enumerable.Range(0, frame.Width).Select(x => frame.GetPixel(x, frame.Height / 2)).Select(c => (c.R + c.G + c.B) / 3)];

    /// <summary>The distinct shades strictly between the shadow and the light: a ramp has many, steps few.</summary>
    private static int Levels(int[] row)
    {
        (int dark, int light) = (row.Min() + 4, row.Max() - 4);
        // The margins of 4 drop near-shadow and near-light values: a row from 50 to 200 counts
        // only 55 to 195. A shade repeated over many pixels counts once.
        return row.Where(value => value > dark && value < light).Distinct().Count();
    }
}

using System.Numerics;
using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;

namespace Drevik.Engine.Raylib.Tests.Rendering;

/// <summary>What each quality level adds to a plain lit wall, and what the low level keeps for itself.</summary>
[Collection(RenderCollection.Name)]
public sealed class QualityRenderTests(RenderFixture fixture)
{
    private const int Centre = 120;

    /// <summary>Point lights, detail, rims and edges appear from the medium level on; fog and ground light at every level.</summary>
    [Theory]
    [InlineData("point light", RenderQuality.Low, false)]
    [InlineData("point light", RenderQuality.Medium, true)]
    [InlineData("detail", RenderQuality.Low, false)]
    [InlineData("detail", RenderQuality.High, true)]
    [InlineData("rim", RenderQuality.Low, false)]
    [InlineData("rim", RenderQuality.Medium, true)]
    [InlineData("fog", RenderQuality.Low, true)]
    [InlineData("ground light", RenderQuality.Low, true)]
    public void Feature_ChangesTheWall_OnlyFromItsLevelOn(string feature, RenderQuality level, bool shows)
    {
        using GameHost host = fixture.OpenWindow();
        host.Rendering.Quality = level;
        host.Rendering.AmbientColor = new Color(60, 60, 60);
        RenderFixture.AddCamera(host, Color.Black);
        Scene scene = host.Scenes.ActiveScene;
        var material = new Material { Color = new Color(120, 120, 120), FlatShading = false };
        GameObject wall = scene.CreateObject("Wall");
        wall.Transform.LocalScale = new Vector3(6, 6, 0.2f);
        wall.AddComponent(new MeshRenderer { Mesh = Mesh.CreateCube(1), Material = material });
        Image plain = RenderFixture.Capture(host);

        switch (feature)
        {
            case "point light":
                GameObject lamp = scene.CreateObject("Lamp");
                lamp.Transform.Position = new Vector3(0, 0, 0.8f);
                lamp.AddComponent(new PointLight { Color = new Color(255, 160, 60), Intensity = 2f, Range = 4f });
                break;
            case "detail":
                var stripes = new Image(16, 16);
                for (int y = 0; y < 16; y++)
                    for (int x = 0; x < 16; x++)
                        stripes.SetPixel(x, y, x < 8 ? new Color(40, 40, 40) : new Color(220, 220, 220));
                material.Detail = new Texture(stripes) { Tiled = true };
                material.DetailScale = 1f;
                break;
            case "rim":
                // A dark ball before the wall, its outline lit in red once it has a rim.
                var ball = new Material { Color = new Color(40, 40, 40), FlatShading = false, RimColor = new Color(255, 40, 40) };
                scene.CreateObject("Ball").AddComponent(new MeshRenderer { Mesh = Mesh.CreateSphere(1.2f, 16, 24), Material = ball });
                plain = RenderFixture.Capture(host);
                ball.Rim = 1f;
                break;
            case "fog":
                host.Rendering.FogColor = new Color(40, 200, 40);
                host.Rendering.FogDistance = 4f;
                break;
            case "ground light":
                // The wall faces sideways: half its ambient light comes from below.
                host.Rendering.GroundAmbientColor = new Color(10, 10, 120);
                break;
        }
        Image changed = RenderFixture.Capture(host);

        int difference = Difference(plain, changed, feature == "rim");
        if (shows)
            Assert.True(difference > 10, $"{feature} at {level}: the frame changed by only {difference}");
        else
            Assert.True(difference < 4, $"{feature} at {level}: the frame changed by {difference}");
    }

    /// <summary>The largest change of a channel along the middle row (or, for a rim, of the red channel round the ball's outline).</summary>
    private static int Difference(Image a, Image b, bool outline)
    {
        int most = 0;
        for (int x = 40; x < 280; x++)
        {
            Color p = a.GetPixel(x, Centre), q = b.GetPixel(x, Centre);
            int d = outline ? q.R - p.R : Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
            most = Math.Max(most, d);
        }
        return most;
    }
}

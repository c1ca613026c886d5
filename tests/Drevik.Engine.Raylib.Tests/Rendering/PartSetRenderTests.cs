using System.Numerics;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;

namespace Drevik.Engine.Raylib.Tests.Rendering;

/// <summary>Models of moving pieces drawn in one call, and the shadow map leaving out casters whose shadow the view cannot see.</summary>
[Collection(RenderCollection.Name)]
public sealed class PartSetRenderTests(RenderFixture fixture)
{
    [Fact]
    public void PartSet_DrawsEachPieceWhereItsPartIs_InOneDraw_AndThePiecesFollowTheirParts()
    {
        using GameHost host = fixture.OpenWindow();
        RenderFixture.AddCamera(host, Color.Black);
        Scene scene = host.Scenes.ActiveScene;
        Mesh cube = Mesh.CreateCube(0.8f);
        // A red piece staying with the model, a green one moved by part 1, a blue one by part 2.
        Mesh model = Mesh.Combine([
            new MeshPart(cube, Matrix4x4.Identity, new Color(230, 30, 30), 1f),
            new MeshPart(cube, Matrix4x4.Identity, new Color(30, 230, 30), 1f, Part: 1),
            new MeshPart(cube, Matrix4x4.Identity, new Color(30, 30, 230), 1f, Part: 2),
        ]);
        GameObject root = scene.CreateObject("Model");
        GameObject left = root.CreateChild("Left");
        GameObject right = root.CreateChild("Right");
        left.Transform.LocalPosition = new Vector3(-1.3f, 0, 0);
        right.Transform.LocalPosition = new Vector3(1.3f, 0, 0);
        root.AddComponent(new PartSetRenderer
        {
            Mesh = model,
            Material = new Material { Unlit = true },
            Parts = [left.Transform, right.Transform],
            Bounds = new BoundingBox(new Vector3(-2), new Vector3(2)),
        });

        Image apart = RenderFixture.Capture(host);
        int draws = host.Graphics!.MeshesDrawn;
        right.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        root.Transform.Position = new Vector3(0, -0.6f, 0);
        Image moved = RenderFixture.Capture(host);

        Assert.Equal(1, draws);
        Assert.Equal(new Color(230, 30, 30), Rgb(apart.GetPixel(160, 120)));
        Assert.Equal(new Color(30, 230, 30), Rgb(apart.GetPixel(160 - 42, 120)));
        Assert.Equal(new Color(30, 30, 230), Rgb(apart.GetPixel(160 + 42, 120)));
        // The blue piece went up with its part, and everything down with the model.
        Assert.Equal(Color.Black, Rgb(moved.GetPixel(160 + 42, 120)));
        Assert.Equal(new Color(30, 30, 230), Rgb(moved.GetPixel(160, 120 - 16)));
        Assert.Equal(new Color(30, 230, 30), Rgb(moved.GetPixel(160 - 42, 120 + 26)));
    }

    /// <summary>
    /// A pillar beside and behind the camera, the sun low: shining toward the view, its shadow falls where the camera
    /// looks and it is drawn into the shadow map; shining away, its shadow falls behind the camera and it is not.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void ShadowMap_DrawsACasterBehindTheCamera_OnlyWhenItsShadowFallsIntoView(float towardView, bool drawn)
    {
        using GameHost host = fixture.OpenWindow();
        Scene scene = host.Scenes.ActiveScene;
        GameObject camera = scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 2, 0);
        camera.Transform.LookAt(new Vector3(0, 0, -10)); // ground ahead, along −Z
        camera.AddComponent(new Camera { ClearColor = Color.Black });
        GameObject pillar = scene.CreateObject("Pillar");
        pillar.Transform.Position = new Vector3(0, 2, 6);
        pillar.AddComponent(new MeshRenderer { Mesh = Mesh.CreateBox(new Vector3(1, 4, 1)), Material = Material.Lit(Color.White) });
        GameObject sun = scene.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.LookAt(Vector3.Normalize(new Vector3(0, -0.4f, -towardView)));

        RenderFixture.Capture(host);
        int withShadows = host.Graphics!.MeshesDrawn;
        host.Rendering.Shadows = ShadowQuality.Off;
        RenderFixture.Capture(host);

        // The pillar itself is behind the camera: the view never draws it.
        Assert.Equal(0, host.Graphics!.MeshesDrawn);
        Assert.Equal(drawn ? 1 : 0, withShadows);
    }

    private static Color Rgb(Color c) => new(c.R, c.G, c.B);
}

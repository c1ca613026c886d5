/*
 * Checks what reaches the pixels of a real window: flat and lit materials, combined meshes,
 * overlays and saved screenshots. Each test opens its own host, adds the shared camera and usually
 * a cube, then draws frames and reads single pixels at known places. The default window is 320 x
 * 240, so (160, 120) is its centre, where the camera looks at the origin. The host must be
 * disposed before the next test opens a window, which the using declarations and the shared
 * collection take care of.
 */
using System.Numerics;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;

namespace Drevik.Engine.Raylib.Tests.Rendering;

[Collection(RenderCollection.Name)]
public sealed class WindowRenderTests(RenderFixture fixture)
{
    /// <summary>
    /// Three unequal channels that are not black, so a match shows that the camera's clear colour
    /// arrived with its channels in order.
    /// </summary>
    private static readonly Color Background = new(20, 30, 40);

    [Fact]
    public void Window_DrawsCubeColourAtCentreAndBackgroundAtCorner()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        AddCube(host, Material.UnlitColor(new Color(200, 40, 30)));

        Image frame = RenderFixture.Capture(host);

        // Exact equality works because the material is unlit; a lit one would be compared by
        // margins, as in the tests below.
        Assert.Equal(new Color(200, 40, 30), frame.GetPixel(frame.Width / 2, frame.Height / 2));
        Assert.Equal(Background, frame.GetPixel(2, 2));
    }

    [Fact]
    public void Window_LitCubeFacingTheSunIsBrighterThanInShade()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        AddCube(host, Material.Lit(new Color(40, 200, 60)));
        GameObject sun = host.Scenes.ActiveScene.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.LookAt(new Vector3(0, 0, -1)); // shines straight at the cube's front face

        Color lit = RenderFixture.Capture(host).GetPixel(160, 120);
        // The same light is turned instead of removed, so the two captures differ only in its
        // direction.
        sun.Transform.LookAt(new Vector3(0, 0, 1)); // now from behind: the front face gets ambient light only
        Color shade = RenderFixture.Capture(host).GetPixel(160, 120);

        Assert.True(lit.G > lit.R && lit.G > lit.B, $"lit face {lit} is not green");
        Assert.True(lit.G > shade.G + 40, $"lit {lit} is not clearly brighter than shade {shade}");
    }

    [Fact]
    public void CombinedMesh_DrawsEachPartInItsOwnColourLit_AndGlowsWhereItsPartGlows()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        Mesh cube = Mesh.CreateCube(1.2f);
        // The cubes are 1.2 wide and centred at -0.9 and 0.9, so they span -1.5 to -0.3 and 0.3 to
        // 1.5. The gap of 0.6 between them keeps the two sampled pixels, 42 left and right of the
        // centre, on separate parts.
        Mesh pair = Mesh.Combine([
            new MeshPart(cube, Matrix4x4.CreateTranslation(-0.9f, 0, 0), new Color(220, 40, 30)),
            new MeshPart(cube, Matrix4x4.CreateTranslation(0.9f, 0, 0), new Color(30, 200, 50), Emission: 0.8f),
        ]);
        // One renderer and one material draw both parts, and the material sets no colour, so red
        // and green must come from the parts.
        host.Scenes.ActiveScene.CreateObject("Pair").AddComponent(new MeshRenderer
        {
            Mesh = pair, Material = new Material { FlatShading = false },
        });
        GameObject sun = host.Scenes.ActiveScene.CreateObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.LookAt(new Vector3(0, 0, -1));

        Image lit = RenderFixture.Capture(host);
        sun.Transform.LookAt(new Vector3(0, 0, 1)); // from behind: only ambient light and the glow on the front faces
        Image shade = RenderFixture.Capture(host);

        (Color red, Color green) = (lit.GetPixel(118, 120), lit.GetPixel(202, 120));
        Assert.True(red.R > 2 * red.G && red.R > 2 * red.B, $"left part {red} is not red");
        Assert.True(green.G > 2 * green.R && green.G > 2 * green.B, $"right part {green} is not green");
        (Color redInShade, Color greenInShade) = (shade.GetPixel(118, 120), shade.GetPixel(202, 120));
        Assert.True(red.R > redInShade.R + 40, $"lit {red} is not clearly brighter than shade {redInShade}");
        // The glowing part must beat one and a half times the unlit red as well as a floor of 120.
        // With red at 60 the first limit is 90 and the floor decides; from 82 upwards the ratio
        // does.
        Assert.True(greenInShade.G > 3 * redInShade.R / 2 && greenInShade.G > 120, $"the glowing part {greenInShade} is dark in shade beside {redInShade}");
    }

    [Fact]
    public void Overlay_DrawsOnTopOfTheScene()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        AddCube(host, Material.UnlitColor(Color.White));
        // Covers x 150 to 170 and y 110 to 130, less than the cube behind it. Pixel 160 therefore
        // tests the overlay, and pixel 140 tests that the cube still shows beside it.
        host.Rendering.AddOverlay(new FilledRect(new Rect(150, 110, 20, 20), new Color(0, 0, 255)));

        Image frame = RenderFixture.Capture(host);

        Assert.Equal(new Color(0, 0, 255), frame.GetPixel(160, 120));
        Assert.Equal(Color.White, frame.GetPixel(140, 120));
    }

    [Fact]
    public void Screenshot_IsWrittenAsPng()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        DirectoryInfo folder = Directory.CreateTempSubdirectory("drevik-shot-");
        try
        {
            string path = Path.Combine(folder.FullName, "shot.png");
            host.RunFrame();
            // Only requests the picture; the next RunFrame draws the frame, and the file is
            // expected to be on disk when that call returns.
            host.Graphics!.SaveScreenshot(path);
            host.RunFrame();

            Image saved = Image.Load(path);
            Assert.Equal((320, 240), (saved.Width, saved.Height));
            // PNG is lossless, so the colour must survive saving and loading unchanged.
            Assert.Equal(Background, saved.GetPixel(10, 10));
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary folder is left behind.
            folder.Delete(recursive: true);
        }
    }

    private static void AddCamera(GameHost host) => RenderFixture.AddCamera(host, Background);

    private static void AddCube(GameHost host, Material material)
    {
        GameObject cube = host.Scenes.ActiveScene.CreateObject("Cube");
        // No position is set, so the cube stays at the origin, in the middle of the camera's view.
        cube.AddComponent(new MeshRenderer { Mesh = Mesh.CreateCube(1.5f), Material = material });
    }

    private sealed class FilledRect(Rect rect, Color color) : IOverlayDrawer
    {
        public int OverlayOrder => 0;

        public void DrawOverlay(IOverlay2D overlay) => overlay.FillRect(rect, color);
    }
}

/*
 * Renders effects in a real window and compares single pixels with the expected colours. Each test
 * opens its own window from the fixture, adds a camera over a plain background, creates one
 * renderer through Create and captures a frame. Sample points are offsets from the window's
 * centre, worked out from about 42 pixels per world unit at the origin. Where time matters, a
 * manual clock is advanced before each frame, so lifetimes do not depend on the machine's speed.
 */
using System.Numerics;
using Drevik.Engine.Rendering;
using Drevik.Engine.Resources;
using Drevik.Engine.Timing;

namespace Drevik.Engine.Raylib.Tests.Rendering;

/// <summary>Lines, trails, billboards, particles and text in a real window, checked pixel by pixel.</summary>
[Collection(RenderCollection.Name)]
public sealed class EffectRenderTests(RenderFixture fixture)
{
    private static readonly Color Background = new(20, 30, 40);

    // 320 × 240 window, camera 5 units in front of the origin looking at it: one world unit is about 42 pixels there.
    private const int CentreX = 160, CentreY = 120;

    [Fact]
    public void Line_DrawsABandThroughItsPoints()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        var line = Create<LineRenderer>(host, "Rope");
        // The first segment is level and the second rises one unit over three, so its middle lies
        // at (1.5, 0.5), about 63 pixels right of the centre and 21 above it.
        line.SetPositions([new Vector3(-3, 0, 0), new Vector3(0, 0, 0), new Vector3(3, 1, 0)]);
        line.Width = 0.3f;
        line.Color = new Color(230, 40, 40);

        Image frame = RenderFixture.Capture(host);

        Assert.Equal(new Color(230, 40, 40), frame.GetPixel(CentreX - 60, CentreY)); // on the first, level segment
        // The band reaches 0.15 units, about 6 pixels, to either side, so 20 pixels up is clear of
        // it.
        Assert.Equal(Background, frame.GetPixel(CentreX - 60, CentreY - 20)); // just above it
        Assert.Equal(new Color(230, 40, 40), frame.GetPixel(CentreX + 63, CentreY - 21)); // halfway up the second
    }

    [Fact]
    public void Trail_FollowsTheObjectAndFadesAfterItsLifetime()
    {
        var clock = new ManualClock();
        using GameHost host = fixture.OpenWindow(clock: clock);
        AddCamera(host);
        var trail = Create<TrailRenderer>(host, "Shot");
        trail.Lifetime = 0.5f;
        trail.StartWidth = trail.EndWidth = 0.4f;
        trail.StartColor = trail.EndColor = new Color(40, 220, 60);
        // Moves from x = -2 to 2 in eleven frames, 0.22 s in all. That is under the half second of
        // lifetime, so the whole path is still visible in the first capture.
        for (int i = 0; i <= 10; i++)
        {
            trail.Transform.Position = new Vector3(-2 + i * 0.4f, 0, 0);
            clock.AdvanceSeconds(0.02);
            host.RunFrame();
        }

        Image moving = RenderFixture.Capture(host);
        for (int i = 0; i < 40; i++)
        {
            clock.AdvanceSeconds(0.02); // standing still for 0.8 s: every point outlives its half second
            host.RunFrame();
        }
        Image faded = RenderFixture.Capture(host);

        Assert.Equal(new Color(40, 220, 60), moving.GetPixel(CentreX, CentreY)); // the path crossed the centre
        Assert.Equal(Background, moving.GetPixel(CentreX, CentreY - 25));
        // One point may remain, since the object still stands at its latest position.
        Assert.True(trail.PointCount <= 1, $"{trail.PointCount} points outlived their time");
        Assert.Equal(Background, faded.GetPixel(CentreX, CentreY));
    }

    [Fact]
    public void Billboard_FacesTheCameraWhateverTheObjectsTurn()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        var board = Create<BillboardRenderer>(host, "Marker");
        board.Size = new Vector2(1, 1);
        board.Color = new Color(250, 200, 0);
        board.Transform.EulerAngles = new Vector3(0, 90, 0); // a quad in the object's plane would be seen edge-on

        Image frame = RenderFixture.Capture(host);

        // A board one unit wide reaches about 21 pixels from the centre, so 15 is inside it and 40
        // outside.
        Assert.Equal(new Color(250, 200, 0), frame.GetPixel(CentreX + 15, CentreY - 15));
        Assert.Equal(Background, frame.GetPixel(CentreX + 40, CentreY));
    }

    [Fact]
    public void AdditiveBillboard_BrightensWhatIsBehindIt()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        GameObject wall = host.Scenes.ActiveScene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, -1);
        // A cube of 2 centred at z = -1 has its front face at the origin's depth, reaching about
        // 42 pixels from the centre. The sample 35 pixels out is therefore still wall.
        wall.AddComponent(new MeshRenderer { Mesh = Mesh.CreateCube(2f), Material = Material.UnlitColor(new Color(100, 40, 40)) });
        var flash = Create<BillboardRenderer>(host, "Flash");
        flash.Color = new Color(60, 60, 100);
        flash.Additive = true;

        Image frame = RenderFixture.Capture(host);

        // The sum of both colours by channel: 100 + 60, 40 + 60 and 40 + 100. Values stay under
        // 255, so no clipping hides a wrong blend.
        Assert.Equal(new Color(160, 100, 140), frame.GetPixel(CentreX, CentreY));
        Assert.Equal(new Color(100, 40, 40), frame.GetPixel(CentreX + 35, CentreY)); // wall beside the flash
    }

    [Fact]
    public void Particles_ShowWhileAliveAndVanishAfterTheirLifetime()
    {
        var clock = new ManualClock();
        using GameHost host = fixture.OpenWindow(clock: clock);
        AddCamera(host);
        var burst = Create<ParticleSystem>(host, "Impact");
        // Without speed the particles stay on the centre pixel, the one that is sampled.
        burst.Speed = (0f, 0f);
        burst.Lifetime = (0.3f, 0.3f);
        burst.Duration = 0.1f;
        burst.StartSize = burst.EndSize = 1.5f;
        burst.StartColor = burst.EndColor = new Color(255, 220, 120);
        burst.Additive = false;
        burst.DestroyWhenFinished = true;

        Color alive = RenderFixture.Capture(host).GetPixel(CentreX, CentreY);
        // Twenty frames make 0.4 s: 0.1 s of emission plus the 0.3 s the last particle can live.
        for (int i = 0; i < 20; i++)
        {
            clock.AdvanceSeconds(0.02);
            host.RunFrame();
        }
        Image after = RenderFixture.Capture(host);

        // Twenty dots on one spot: the soft centres pile up to the full colour.
        Assert.True(alive.R > 230 && alive.G > 190 && alive.B > 90, $"centre {alive} is not the particle colour");
        Assert.Equal(Background, after.GetPixel(CentreX, CentreY));
        Assert.True(burst.IsDestroyed, "the finished one-shot effect was not destroyed");
    }

    [Fact]
    public void Text_IsDrawnCentredAndHiddenBehindAWall()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        var tag = Create<TextRenderer>(host, "Name tag");
        tag.Text = "HHHH";
        tag.Size = 1f;
        tag.Color = Color.White;

        Image shown = RenderFixture.Capture(host);
        GameObject wall = host.Scenes.ActiveScene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 2);
        // The cube's near face is 2.5 units from the camera, half the origin's distance, so it
        // covers about 42 pixels to each side. The text may be wider, so the hidden check looks
        // just 30 pixels around the centre. The wall has no red and is not counted as bright.
        wall.AddComponent(new MeshRenderer { Mesh = Mesh.CreateCube(1f), Material = Material.UnlitColor(new Color(0, 0, 200)) });
        Image hidden = RenderFixture.Capture(host);

        (int inside, int outside) = CountBright(shown, new Rect(CentreX - 70, CentreY - 30, 140, 60));
        Assert.True(inside > 400, $"only {inside} text pixels round the centre");
        // Bright pixels beyond the area would mean that the text is off centre or too large.
        Assert.Equal(0, outside);
        Assert.Equal(0, CountBright(hidden, new Rect(CentreX - 30, CentreY - 30, 60, 60)).Inside);
    }

    [Fact]
    public void Text_PlateSitsBehindTheLetters()
    {
        using GameHost host = fixture.OpenWindow();
        AddCamera(host);
        var tag = Create<TextRenderer>(host, "Name tag");
        tag.Text = "I";
        tag.Size = 0.6f;
        tag.Color = Color.White;
        tag.Background = new Color(0, 0, 0);
        tag.Padding = 0.5f;

        Image frame = RenderFixture.Capture(host);

        // Nine columns are searched because the exact place of the thin stroke depends on the
        // font.
        Assert.Contains(Enumerable.Range(CentreX - 4, 9), x => frame.GetPixel(x, CentreY).R > 200); // the letter
        Assert.Equal(new Color(0, 0, 0), frame.GetPixel(CentreX + 12, CentreY)); // plate beside it
        Assert.Equal(Background, frame.GetPixel(CentreX + 30, CentreY));
    }

    /// <summary>
    /// Counts pixels with a red value of 200 or more, inside and outside the area. White text
    /// passes, while the background with its red of 20 does not. The area's right and bottom edges
    /// are exclusive.
    /// </summary>
    private static (int Inside, int Outside) CountBright(Image frame, Rect area)
    {
        int inside = 0, outside = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            for (int x = 0; x < frame.Width; x++)
            {
                if (frame.GetPixel(x, y).R < 200)
                    continue;
                bool within = x >= area.X && x < area.X + area.Width && y >= area.Y && y < area.Y + area.Height;
                if (within)
                    inside++;
                else
                    outside++;
            }
        }
        return (inside, outside);
    }

    /// <summary>
    /// Puts the component on a new object of its own in the active scene, at the origin unless the
    /// test moves it.
    /// </summary>
    private static T Create<T>(GameHost host, string name) where T : Component, new() =>
        host.Scenes.ActiveScene.CreateObject(name).AddComponent<T>();

    private static void AddCamera(GameHost host) => RenderFixture.AddCamera(host, Background);
}

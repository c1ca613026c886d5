using Drevik.Client.Match;
using Drevik.Client.Match.Cameras;
using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Engine;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Cameras;

/// <summary>Dragging a finger over the free part of the screen turns the view.</summary>
public sealed class CameraTurningAreaTests : IDisposable
{
    private const int Finger = 3;
    private const double Frame = 0.02;

    public void Dispose() => Settings.Instance = null;

    public static TheoryData<string, Vector2, float, bool, float, float> Drags => new()
    {
        // a finger moved this far every frame for five frames on a screen of this density (0: none reported), with
        // touch acceleration or without; the pitch and yaw turned in all
        { "quickly right: turns right, at full rate on the assumed 300 dpi", new Vector2(40, 0), 0f, true, 0f, -5 * 40 * 0.4f },
        { "quickly up: looks up", new Vector2(0, -30), 0f, true, 5 * 30 * 0.4f, 0f },
        // 3 px in 20 ms on 300 dpi is half an inch a second: 0.4 + 0.6 × 0.5 / 3 = 0.5 of the rate
        { "slowly left: half the rate", new Vector2(-3, 0), 0f, true, 0f, 5 * 3 * 0.4f * 0.5f },
        { "slowly left without acceleration: the full rate", new Vector2(-3, 0), 0f, false, 0f, 5 * 3 * 0.4f },
        { "quickly right on 150 dpi: twice as far per pixel", new Vector2(20, 0), 150f, true, 0f, -5 * 20 * 0.8f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADrag_TurnsTheView(string drag, Vector2 step, float dpi, bool touchAcceleration, float pitch, float yaw)
    {
        Settings.Instance = new Settings { TouchAcceleration = touchAcceleration };
        using var match = new MatchHost();
        UICanvas canvas = AddArea(match);
        canvas.Canvas.Dpi = dpi;
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        Vector3 before = View(local);

        var at = new Vector2(400, 300);
        match.Host.Input.Simulated.TouchDown(Finger, at);
        match.Frame(Frame);
        for (int i = 0; i < 5; i++)
        {
            at += step;
            match.Host.Input.Simulated.TouchDown(Finger, at);
            match.Frame(Frame);
        }
        match.Host.Input.Simulated.TouchUp(Finger);
        match.Frame(Frame);

        Vector3 after = View(local);
        Assert.True(MathF.Abs(pitch - (after.X - before.X)) < 0.05f, $"{drag}: looked up {after.X - before.X}, not {pitch}");
        Assert.True(MathF.Abs(yaw - Turned(before.Y, after.Y)) < 0.05f, $"{drag}: turned {Turned(before.Y, after.Y)}, not {yaw}");
    }

    /// <summary>The first finger owns the drag: a second one moving meanwhile turns nothing, and may drag once it is free.</summary>
    [Fact]
    public void ASecondFinger_TurnsNothingWhileTheFirstDrags()
    {
        using var match = new MatchHost();
        AddArea(match);
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        float start = View(local).Y;
        match.Host.Input.Simulated.TouchDown(Finger, new Vector2(300, 300));
        match.Frame(Frame);

        match.Host.Input.Simulated.TouchDown(Finger + 1, new Vector2(600, 300));
        match.Frame(Frame);
        match.Host.Input.Simulated.TouchDown(Finger + 1, new Vector2(700, 300));
        match.Frame(Frame);
        Assert.Equal(0f, Turned(start, View(local).Y), 0.01f);

        match.Host.Input.Simulated.TouchUp(Finger);
        match.Host.Input.Simulated.TouchUp(Finger + 1);
        match.Frame(Frame);
        match.Host.Input.Simulated.TouchDown(Finger + 1, new Vector2(600, 300));
        match.Frame(Frame);
        match.Host.Input.Simulated.TouchDown(Finger + 1, new Vector2(650, 300));
        match.Frame(Frame);
        Assert.True(Turned(start, View(local).Y) < -1f, "the second finger turns once it has the drag");
    }

    /// <summary>While a dialog is open the area lets touches through and turns nothing.</summary>
    [Fact]
    public void WithADialogOpen_NothingTurns()
    {
        using var match = new MatchHost();
        AddArea(match);
        match.AddDialogs();
        LocalPlayer local = match.SpawnLocal(Vector3.Zero);
        GenericDialog.Create("MT_ERROR", "MI_ERROR").Show();
        match.Frame(Frame);
        float start = View(local).Y;

        match.Host.Input.Simulated.TouchDown(Finger, new Vector2(100, 650));
        match.Frame(Frame);
        match.Host.Input.Simulated.TouchDown(Finger, new Vector2(200, 650));
        match.Frame(Frame);

        Assert.Equal(0f, Turned(start, View(local).Y), 0.01f);
    }

    private static UICanvas AddArea(MatchHost match)
    {
        GameObject hud = match.Scene.CreateObject("Hud");
        UICanvas canvas = hud.AddComponent(new UICanvas("hud", MatchHud.SortOrder));
        hud.AddComponent(new CameraTurningArea(canvas.Canvas));
        match.Frame(Frame);
        return canvas;
    }

    /// <summary>Pitch (up positive, −180..180) and yaw of the view.</summary>
    private static Vector3 View(LocalPlayer local)
    {
        Vector3 euler = Euler.FromQuaternion(local.CameraNode.Rotation);
        return euler with { X = euler.X > 180f ? euler.X - 360f : euler.X };
    }

    private static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}

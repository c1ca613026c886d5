/*
 * Runs the UI on top of a headless host to check that the host's input and clock reach the
 * widgets. Each test places a widget, runs a frame so that it is laid out, then feeds simulated
 * input and steps further frames, since input is only handled when a frame runs. The constructor
 * and Dispose give each test its own host and UI.
 */
using System.Numerics;
using Drevik.Engine.Input;
using Drevik.Engine.UI;

namespace Drevik.Engine.Tests.UI;

public sealed class UIHostTests : IDisposable
{
    private readonly HeadlessHost m_headless = new();
    private readonly UIHost m_ui;
    private readonly Canvas m_canvas;

    public UIHostTests()
    {
        m_ui = new UIHost(m_headless.Host);
        m_canvas = m_ui.UI.AddCanvas(new Canvas());
        // Matching the reference to the screen keeps the scale at 1, so canvas units are pixels.
        m_canvas.Scaler.ReferenceResolution = m_headless.Host.Screen.Size;
        m_headless.Frame();
    }

    private float ScreenHeight => m_headless.Host.Screen.Height;

    public void Dispose()
    {
        // The UI is built on the host, so it goes first.
        m_ui.Dispose();
        m_headless.Dispose();
    }

    [Fact]
    public void Touch_OnTheHostClicksTheButtonUnderIt()
    {
        int clicks = 0;
        var button = UIFixture.Place(m_canvas, new Button("OK"), 100, 100, 200, 80);
        button.OnClick += () => clicks++;
        m_headless.Frame();

        // Screen y runs down: canvas y 140 is screen y height - 140.
        m_headless.Host.Input.Simulated.TouchDown(3, new Vector2(150, ScreenHeight - 140));
        // Press and release each get a frame, so the button sees both states.
        m_headless.Frame();
        m_headless.Host.Input.Simulated.TouchUp(3);
        m_headless.Frame();
        // One more frame after the release checks that the click isn't counted twice.
        m_headless.Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keyboard_OfTheHostEditsTheFocusedField()
    {
        var field = UIFixture.Place(m_canvas, new TextInput("name"), 0, 0, 400, 60);
        m_headless.Frame();
        // The tap gives the field focus, without which the typed text would not reach it.
        Simulated.TouchDown(1, new Vector2(10, ScreenHeight - 10));
        m_headless.Frame();
        Simulated.TouchUp(1);
        m_headless.Frame();

        Simulated.Type("Grüße");
        m_headless.Frame();
        Simulated.PressKey(Key.Backspace);
        m_headless.Frame();
        Simulated.ReleaseKey(Key.Backspace);
        Simulated.PressKey(Key.LeftControl);
        // Control is already down when A is pressed, so the pair selects everything and the next
        // typed text replaces it.
        Simulated.PressKey(Key.A);
        m_headless.Frame();
        Simulated.ReleaseKey(Key.A);
        Simulated.ReleaseKey(Key.LeftControl);
        Simulated.Type("Hallo");
        m_headless.Frame();

        Assert.Equal("Hallo", field.Value);
    }

    [Fact]
    public void LockedCursor_KeepsTheMouseAwayFromTheWidgets()
    {
        int clicks = 0;
        var button = UIFixture.Place(m_canvas, new Button("fire"), 0, 0, 2000, 2000);
        button.OnClick += () => clicks++;
        m_headless.Frame();
        m_headless.Host.Input.CursorLocked = true;

        Simulated.MoveMouse(new Vector2(50, 50));
        Simulated.PressMouse(MouseButton.Left);
        // This whole press and release happens under the lock and must not count, so the one
        // expected click comes from the second press after unlocking.
        m_headless.Frame();
        Simulated.ReleaseMouse(MouseButton.Left);
        m_headless.Frame();
        m_headless.Host.Input.CursorLocked = false;
        Simulated.PressMouse(MouseButton.Left);
        m_headless.Frame();
        Simulated.ReleaseMouse(MouseButton.Left);
        m_headless.Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tweens_RunOnTheHostsRealTime()
    {
        var panel = m_canvas.Add(new Widget("panel") { Alpha = 0 });
        m_ui.UI.Tweens.Fade(panel, 1, 0.2f);
        // Scaled time stands still, so only a tween on real time can move, and Fade uses real time
        // by default.
        m_headless.Host.Time.TimeScale = 0;

        m_headless.Frame(0.1);

        // 0.1 s of a 0.2 s fade is half way.
        Assert.Equal(0.5f, panel.Alpha, 2);
    }

    private SimulatedInput Simulated => m_headless.Host.Input.Simulated;
}

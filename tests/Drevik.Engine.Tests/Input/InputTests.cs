/*
 * Tests how simulated device events turn into the input state that game code reads. Events sent
 * through input.Simulated are picked up by the next frame, so each test sends events, runs a frame
 * and then reads the state. Edges such as key down, key up, mouse delta, scroll and typed text
 * last a single frame, while held buttons and positions persist. A test that reads an edge must
 * therefore do so before it runs another frame.
 */
using System.Numerics;
using Drevik.Engine.Input;

namespace Drevik.Engine.Tests.Input;

public sealed class InputTests
{
    [Fact]
    public void Key_IsDownForOneFrameHeldUntilReleasedThenUpForOneFrame()
    {
        using var h = new HeadlessHost();
        InputState input = h.Host.Input;
        var states = new List<(bool Down, bool Held, bool Up)>();
        // Takes down, held and up together, so the final list also proves that no flag lingers
        // into a neighbouring frame.
        void Record() => states.Add((input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));

        input.Simulated.PressKey(Key.Space);
        h.Frame(); Record();
        h.Frame(); Record();
        input.Simulated.ReleaseKey(Key.Space);
        h.Frame(); Record();
        h.Frame(); Record();

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], states);
    }

    [Fact]
    public void Mouse_TracksPositionDeltaButtonsAndScroll()
    {
        using var h = new HeadlessHost();
        InputState input = h.Host.Input;

        input.Simulated.MoveMouse(new Vector2(100, 50));
        h.Frame();
        // The delta is measured from the previous frame's position: (110, 45) - (100, 50) = (10,
        // -5).
        input.Simulated.MoveMouse(new Vector2(110, 45));
        input.Simulated.PressMouse(MouseButton.Right);
        input.Simulated.Scroll(new Vector2(0, -1));
        h.Frame();

        Assert.Equal(new Vector2(110, 45), input.MousePosition);
        Assert.Equal(new Vector2(10, -5), input.MouseDelta);
        Assert.True(input.GetMouseButtonDown(MouseButton.Right));
        Assert.Equal(-1, input.MouseScroll.Y);
        // A frame without new events clears delta and scroll, but the button stays held because no
        // release was sent.
        h.Frame();
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(Vector2.Zero, input.MouseScroll);
        Assert.True(input.GetMouseButton(MouseButton.Right));
    }

    [Fact]
    public void LeftMouse_ActsAsTouchZero()
    {
        using var h = new HeadlessHost();
        InputState input = h.Host.Input;
        var phases = new List<string>();
        // Lists all touches of the frame as "id:phase", so an unexpected second touch would show
        // up as well.
        void Record() => phases.Add(string.Join(",", input.Touches.Select(t => $"{t.Id}:{t.Phase}")));

        input.Simulated.MoveMouse(new Vector2(5, 5));
        input.Simulated.PressMouse(MouseButton.Left);
        h.Frame(); Record();
        h.Frame(); Record();
        input.Simulated.MoveMouse(new Vector2(9, 5));
        h.Frame(); Record();
        input.Simulated.ReleaseMouse(MouseButton.Left);
        // The release frame still reports the touch, as Ended; only the frame after it has no
        // touch left.
        h.Frame(); Record();
        h.Frame(); Record();

        Assert.Equal(["0:Began", "0:Stationary", "0:Moved", "0:Ended", ""], phases);
        input.MouseActsAsTouch = false;
        input.Simulated.PressMouse(MouseButton.Left);
        h.Frame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Touches_KeepTheirIdsAcrossFrames()
    {
        using var h = new HeadlessHost();
        InputState input = h.Host.Input;

        input.Simulated.TouchDown(3, new Vector2(10, 10));
        input.Simulated.TouchDown(7, new Vector2(200, 10));
        h.Frame();
        // A second TouchDown with an id that is already down counts as a move, not a new touch:
        // (210, 12) - (200, 10) gives the delta (10, 2).
        input.Simulated.TouchDown(7, new Vector2(210, 12));
        input.Simulated.TouchUp(3);
        h.Frame();

        Touch moved = input.Touches.Single(t => t.Id == 7);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        Assert.Equal(new Vector2(10, 2), moved.Delta);
        Assert.Equal(TouchPhase.Ended, input.Touches.Single(t => t.Id == 3).Phase);
    }

    [Fact]
    public void Gamepad_ReportsButtonsAndAxesOnlyWhileConnected()
    {
        using var h = new HeadlessHost();
        InputState input = h.Host.Input;

        input.Simulated.ConnectGamepad(1);
        input.Simulated.PressGamepadButton(1, GamepadButton.South);
        input.Simulated.SetGamepadAxis(1, GamepadAxis.LeftX, 0.5f);
        h.Frame();
        Assert.True(input.GetGamepadButtonDown(1, GamepadButton.South));
        Assert.Equal(0.5f, input.GetGamepadAxis(1, GamepadAxis.LeftX));
        Assert.False(input.IsGamepadConnected(0));

        // The button was not released and the axis not reset, so the disconnect alone must make
        // them read as false and 0.
        input.Simulated.ConnectGamepad(1, connected: false);
        h.Frame();
        Assert.False(input.GetGamepadButton(1, GamepadButton.South));
        Assert.Equal(0f, input.GetGamepadAxis(1, GamepadAxis.LeftX));
    }

    [Fact]
    public void TypedText_LastsOneFrame()
    {
        using var h = new HeadlessHost();
        h.Host.Input.Simulated.Type("Grüße");
        h.Frame();
        Assert.Equal("Grüße", h.Host.Input.TypedText);
        h.Frame();
        Assert.Equal("", h.Host.Input.TypedText);
    }
}

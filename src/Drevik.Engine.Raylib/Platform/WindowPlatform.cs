/*
 * Connects a game host to raylib's window, input devices and drawing. Opening claims a
 * process-wide flag, creates the window from the host's options and then the graphics; a failure
 * on the way undoes what was done. While running, polling copies raylib's device state into the
 * host's input, applies a newly requested display mode, and reports the screen size and DPI back
 * to the host, while rendering is handed to the graphics. Disposal takes things down in reverse
 * and releases the flag last, so another window can open afterwards.
 */
using System.Numerics;
using Drevik.Engine.Input;
using Drevik.Engine.Platform;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;
using Raylib_cs;
using GamepadAxis = Drevik.Engine.Input.GamepadAxis;
using GamepadButton = Drevik.Engine.Input.GamepadButton;
using MouseButton = Drevik.Engine.Input.MouseButton;

namespace Drevik.Engine.Raylib.Platform;

/// <summary>
/// A real window through Raylib. Raylib keeps one window per process, so only one windowed host may exist at a time.
/// </summary>
public sealed class WindowPlatform : IPlatform
{
    /// <summary>
    /// Members are cast straight to raylib's enums when polling, so their numeric values must match
    /// raylib's; the same holds for the mouse and gamepad lists.
    /// </summary>
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly MouseButton[] s_mouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] s_padButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();
    /// <summary>
    /// 1 from the start of an opening until disposal or a failed opening, otherwise 0.
    /// </summary>
    private static int s_open;

    /// <summary>How long the monitor's DPI is kept: asking costs X round trips, and a move to another monitor is rare.</summary>
    private const long DpiRefreshMilliseconds = 1000;

    private readonly Graphics m_graphics;
    private readonly InputState m_input;
    private bool m_disposed;
    private (int Width, int Height) m_dpiScreen;
    /// <summary>
    /// Null until the first poll, which therefore asks for the DPI whatever the clock says.
    /// </summary>
    private long? m_dpiAskedAt;
    /// <summary>
    /// The mode last applied, not the one the window opened with; null until the first request, so
    /// that one is applied even if it changes nothing.
    /// </summary>
    private DisplayMode? m_display;

    private WindowPlatform(GameHost host)
    {
        // The exchange tests and claims in one atomic step. It stays outside the try: a refused
        // second opening must not reach the catch, which would close the first window and clear
        // its flag.
        if (Interlocked.Exchange(ref s_open, 1) == 1)
            throw new InvalidOperationException("A window is already open in this process; close its host first.");
        try
        {
            WindowSettings window = host.Options.Window;
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ConfigFlags flags = ConfigFlags.Msaa4xHint;
            if (window.Resizable)
                flags |= ConfigFlags.ResizableWindow;
            if (window.VSync)
                flags |= ConfigFlags.VSyncHint;
            if (window.Fullscreen)
                flags |= ConfigFlags.FullscreenMode;
            // Raylib reads these flags while creating the window, so they must be set before
            // InitWindow.
            Raylib_cs.Raylib.SetConfigFlags(flags);
            Raylib_cs.Raylib.InitWindow(window.Width, window.Height, window.Title);
            if (!Raylib_cs.Raylib.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened (is there a display?).");
            // Raylib closes on Escape by default; without this, the key would also raise
            // CloseRequested.
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Raylib_cs.Raylib.SetTargetFPS(host.Options.TargetFrameRate);
            // Kept inside the try so that an exception here also closes the window already open.
            m_graphics = new Graphics(host);
        }
        catch
        {
            if (Raylib_cs.Raylib.IsWindowReady())
                Raylib_cs.Raylib.CloseWindow();
            Volatile.Write(ref s_open, 0);
            throw;
        }
        m_input = host.Input;
        m_input.OnCursorLockChanged += ApplyCursorLock;
    }

    /// <summary>The window's drawing services.</summary>
    public Graphics Graphics => m_graphics;

    public bool IsFocused => Raylib_cs.Raylib.IsWindowFocused();

    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    public string ClipboardText
    {
        get => Raylib_cs.Raylib.GetClipboardText_() ?? "";
        set => Raylib_cs.Raylib.SetClipboardText(value);
    }

    /// <summary>Opens the window of <paramref name="host"/> as its options say; set as <see cref="GameHostOptions.Platform"/>.</summary>
    public static IPlatform Open(GameHost host) => new WindowPlatform(host);

    public void PollInput(GameHost host)
    {
        // Raylib polled the devices at the end of the previous frame's drawing.
        InputState input = host.Input;
        foreach (Key key in s_keys)
        {
            var k = (KeyboardKey)key;
            input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(k), Raylib_cs.Raylib.IsKeyPressed(k), Raylib_cs.Raylib.IsKeyReleased(k), Raylib_cs.Raylib.IsKeyPressedRepeat(k));
        }
        foreach (MouseButton button in s_mouseButtons)
        {
            var b = (Raylib_cs.MouseButton)button;
            input.SetMouseButton(button, Raylib_cs.Raylib.IsMouseButtonDown(b), Raylib_cs.Raylib.IsMouseButtonPressed(b), Raylib_cs.Raylib.IsMouseButtonReleased(b));
        }
        input.SetMouse(Raylib_cs.Raylib.GetMousePosition(), Raylib_cs.Raylib.GetMouseDelta(), Raylib_cs.Raylib.GetMouseWheelMoveV());
        // Each call takes one character off raylib's queue and 0 means empty, so two characters
        // typed in one frame are both delivered.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            input.AddTypedChar(c);
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            bool connected = Raylib_cs.Raylib.IsGamepadAvailable(pad);
            input.SetGamepad(pad, connected);
            if (!connected)
                continue;
            foreach (GamepadButton button in s_padButtons)
                input.SetGamepadButton(pad, button, Raylib_cs.Raylib.IsGamepadButtonDown(pad, (Raylib_cs.GamepadButton)button));
            // Walks the axes by number up to and including RightTrigger; an axis numbered after it
            // would not be read.
            for (int axis = 0; axis <= (int)GamepadAxis.RightTrigger; axis++)
                input.SetGamepadAxis(pad, (GamepadAxis)axis, Raylib_cs.Raylib.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)axis));
        }
        // A request that stays set is applied once, because it is compared with the last one
        // applied. This runs before the size is read, so the host gets the size as it stands after
        // the change.
        if (host.Screen.Requested is { } requested && requested != m_display)
            ApplyDisplay(requested);
        (int Width, int Height) screen = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        host.Screen.Update(screen.Width, screen.Height);
        long now = Environment.TickCount64;
        // With an unchanged size and a last query at 5000 ms, a poll at 5999 keeps the DPI and one
        // at 6000 asks again.
        if (m_dpiAskedAt is not { } asked || screen != m_dpiScreen || now - asked >= DpiRefreshMilliseconds)
        {
            host.Screen.Dpi = MonitorDpi();
            m_dpiScreen = screen;
            m_dpiAskedAt = now;
        }
    }

    public void Render(GameHost host) => m_graphics.RenderFrame();

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        // Detached first, so a later lock change cannot call raylib without a window. The graphics
        // go before CloseWindow, which destroys the OpenGL context their resources live in.
        m_input.OnCursorLockChanged -= ApplyCursorLock;
        m_graphics.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        Volatile.Write(ref s_open, 0);
    }

    /// <summary>The size first, so that full screen takes the monitor's mode of that size.</summary>
    private void ApplyDisplay(DisplayMode display)
    {
        m_display = display;
        // Going from full screen to full screen at another size runs neither toggle, only the
        // resize.
        if (Raylib_cs.Raylib.IsWindowFullscreen() && !display.Fullscreen)
            Raylib_cs.Raylib.ToggleFullscreen();
        // Each side has its own floor: a request for 200 x 1000 gives 320 x 1000.
        Raylib_cs.Raylib.SetWindowSize(Math.Max(320, display.Width), Math.Max(240, display.Height));
        if (!Raylib_cs.Raylib.IsWindowFullscreen() && display.Fullscreen)
            Raylib_cs.Raylib.ToggleFullscreen();
        if (display.VSync)
            Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // Negative caps become 0, which raylib takes as no limit.
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, display.FrameCap));
    }

    /// <summary>Pixels per inch from the monitor's reported height; 0 when it reports no physical size.</summary>
    private static float MonitorDpi()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int millimetres = Raylib_cs.Raylib.GetMonitorPhysicalHeight(monitor);
        // 25.4 millimetres make an inch: 1080 pixels over 286 mm give about 95.9.
        return millimetres > 0 ? Raylib_cs.Raylib.GetMonitorHeight(monitor) * 25.4f / millimetres : 0;
    }

    private static void ApplyCursorLock(bool locked)
    {
        if (locked)
            Raylib_cs.Raylib.DisableCursor();
        else
            Raylib_cs.Raylib.EnableCursor();
    }
}

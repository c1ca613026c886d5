using System.Numerics;
using System.Text;

namespace Drevik.Engine.Input;

/// <summary>
/// Keyboard, mouse, touch and gamepad state of the current frame. "Down" and "Up" are true only in the frame the
/// key or button changed; "held" is true while it stays down. Pointer positions are window pixels, origin top left.
/// </summary>
public sealed partial class InputState
{
    public const int MaxGamepads = 4;
    private const int KeyCount = 512;
    private const int MouseButtonCount = 7;
    private const int GamepadButtonCount = 18;
    private const int GamepadAxisCount = 6;

    private readonly bool[] m_keyHeld = new bool[KeyCount];
    private readonly bool[] m_keyDown = new bool[KeyCount];
    private readonly bool[] m_keyUp = new bool[KeyCount];
    private readonly bool[] m_keyRepeat = new bool[KeyCount];
    private readonly bool[] m_mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] m_mouseDown = new bool[MouseButtonCount];
    private readonly bool[] m_mouseUp = new bool[MouseButtonCount];
    private readonly bool[] m_padConnected = new bool[MaxGamepads];
    private readonly bool[,] m_padHeld = new bool[MaxGamepads, GamepadButtonCount];
    private readonly bool[,] m_padDown = new bool[MaxGamepads, GamepadButtonCount];
    private readonly bool[,] m_padUp = new bool[MaxGamepads, GamepadButtonCount];
    private readonly float[,] m_padAxes = new float[MaxGamepads, GamepadAxisCount];
    private readonly StringBuilder m_typed = new();
    private readonly TouchTracker m_touches = new();
    private readonly List<(int Id, Vector2 Position)> m_contacts = [];
    private string m_typedText = "";
    private bool m_cursorLocked;

    internal InputState()
    {
        Simulated = new SimulatedInput(this);
    }

    /// <summary>Scripted input for headless hosts and tests; applied at the start of the next frame.</summary>
    public SimulatedInput Simulated { get; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame; with the cursor locked it keeps counting at the edges.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame; Y is the usual vertical wheel.</summary>
    public Vector2 MouseScroll { get; private set; }

    /// <summary>When true (the default) the left mouse button acts as touch 0, so desktop plays like a phone.</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>Hides the cursor and keeps it in the window, for aiming with the mouse.</summary>
    public bool CursorLocked
    {
        get => m_cursorLocked;
        set
        {
            if (m_cursorLocked == value)
                return;
            m_cursorLocked = value;
            OnCursorLockChanged?.Invoke(value);
        }
    }

    /// <summary>Text typed this frame, in order, for text fields.</summary>
    public string TypedText => m_typedText;

    /// <summary>The touches of this frame, including those that ended this frame.</summary>
    public IReadOnlyList<Touch> Touches => m_touches.Touches;

    public int TouchCount => m_touches.Touches.Count;

    internal event Action<bool>? OnCursorLockChanged;

    public bool GetKey(Key key) => m_keyHeld[Index(key)];

    public bool GetKeyDown(Key key) => m_keyDown[Index(key)];

    public bool GetKeyUp(Key key) => m_keyUp[Index(key)];

    /// <summary>Pressed this frame, or repeating while held (text editing keys).</summary>
    public bool GetKeyRepeat(Key key) => m_keyDown[Index(key)] || m_keyRepeat[Index(key)];

    public bool AnyKeyDown()
    {
        foreach (bool down in m_keyDown)
        {
            if (down)
                return true;
        }
        return false;
    }

    public bool GetMouseButton(MouseButton button) => m_mouseHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => m_mouseDown[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => m_mouseUp[(int)button];

    public Touch GetTouch(int index) => m_touches.Touches[index];

    public bool IsGamepadConnected(int pad) => (uint)pad < MaxGamepads && m_padConnected[pad];

    public bool GetGamepadButton(int pad, GamepadButton button) => IsGamepadConnected(pad) && m_padHeld[pad, (int)button];

    public bool GetGamepadButtonDown(int pad, GamepadButton button) => IsGamepadConnected(pad) && m_padDown[pad, (int)button];

    public bool GetGamepadButtonUp(int pad, GamepadButton button) => IsGamepadConnected(pad) && m_padUp[pad, (int)button];

    /// <summary>Stick axes in −1..1 (Y down is positive, as the pads report it); triggers in −1..1.</summary>
    public float GetGamepadAxis(int pad, GamepadAxis axis) => IsGamepadConnected(pad) ? m_padAxes[pad, (int)axis] : 0f;

    private static int Index(Key key)
    {
        int index = (int)key;
        return (uint)index < KeyCount ? index : 0;
    }
}

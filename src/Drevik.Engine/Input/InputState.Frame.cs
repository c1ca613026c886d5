/*
 * Writes the input state that the getters of InputState read. GameHost calls BeginFrame, lets the
 * platform poll, then calls EndPolling before any update runs. SetKey and SetMouseButton take the
 * press and release flags from their caller, while ChangeKey, ChangeMouseButton and
 * SetGamepadButton derive them from a change in the held flag, so repeating the same state adds
 * nothing.
 */
using System.Numerics;

namespace Drevik.Engine.Input;

/// <summary>How the platform backends and the simulation write the frame's state.</summary>
public sealed partial class InputState
{
    /// <summary>Starts a frame: clears the one-frame flags; held state carries over.</summary>
    internal void BeginFrame()
    {
        Array.Clear(m_keyDown);
        Array.Clear(m_keyUp);
        Array.Clear(m_keyRepeat);
        Array.Clear(m_mouseDown);
        Array.Clear(m_mouseUp);
        Array.Clear(m_padDown);
        Array.Clear(m_padUp);
        m_typed.Clear();
        MouseDelta = Vector2.Zero;
        MouseScroll = Vector2.Zero;
    }

    /// <summary>Finishes a frame's input: applies the simulation and works out the touches.</summary>
    internal void EndPolling()
    {
        // Has to run before the text and touches are worked out, so that simulated input counts in
        // this frame.
        Simulated.Apply();
        m_typedText = m_typed.Length == 0 ? "" : m_typed.ToString();
        // The mouse stands in as contact 0 only if the simulation holds no contact with that id,
        // so the two do not both report it.
        if (MouseActsAsTouch && m_mouseHeld[(int)MouseButton.Left] && !Simulated.HasContact(0))
            m_contacts.Add((0, MousePosition));
        m_touches.Update(m_contacts);
        m_contacts.Clear();
    }

    internal void SetKey(Key key, bool held, bool pressed, bool released, bool repeated)
    {
        int i = Index(key);
        m_keyHeld[i] = held;
        // Or-ing keeps a flag set earlier in the same frame. A key tapped between two polls can
        // thus be down and up in one frame while not held.
        m_keyDown[i] |= pressed;
        m_keyUp[i] |= released;
        m_keyRepeat[i] |= repeated;
    }

    internal void ChangeKey(Key key, bool held)
    {
        int i = Index(key);
        if (m_keyHeld[i] == held)
            return;
        m_keyHeld[i] = held;
        if (held)
            m_keyDown[i] = true;
        else
            m_keyUp[i] = true;
    }

    internal void SetMouseButton(MouseButton button, bool held, bool pressed, bool released)
    {
        int i = (int)button;
        m_mouseHeld[i] = held;
        m_mouseDown[i] |= pressed;
        m_mouseUp[i] |= released;
    }

    internal void ChangeMouseButton(MouseButton button, bool held)
    {
        int i = (int)button;
        if (m_mouseHeld[i] == held)
            return;
        m_mouseHeld[i] = held;
        if (held)
            m_mouseDown[i] = true;
        else
            m_mouseUp[i] = true;
    }

    internal void SetMouse(Vector2 position, Vector2 delta, Vector2 scroll)
    {
        MousePosition = position;
        MouseDelta += delta;
        MouseScroll += scroll;
    }

    internal void MoveMouse(Vector2 position)
    {
        // The delta needs the old position, so it is added first. Moves from 10 to 14 and then to
        // 11 on one axis add 4 and -3, giving 1 for the frame.
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    internal void AddScroll(Vector2 scroll) => MouseScroll += scroll;

    internal void AddContact(int id, Vector2 position) => m_contacts.Add((id, position));

    internal void AddTypedChar(int codePoint)
    {
        // Zero is dropped, and surrogates and values above 0x10FFFF are kept out because
        // ConvertFromUtf32 throws on them. A code point above 0xFFFF appends two chars.
        if (codePoint > 0 && codePoint <= 0x10FFFF && (codePoint < 0xD800 || codePoint > 0xDFFF))
            m_typed.Append(char.ConvertFromUtf32(codePoint));
    }

    internal void AddTypedText(string text) => m_typed.Append(text);

    internal void SetGamepad(int pad, bool connected)
    {
        m_padConnected[pad] = connected;
        if (connected)
            return;
        // The getters report nothing for a disconnected pad, but without this reset a button held
        // at disconnection would still read as held after reconnecting.
        for (int b = 0; b < GamepadButtonCount; b++)
            m_padHeld[pad, b] = false;
        for (int a = 0; a < GamepadAxisCount; a++)
            m_padAxes[pad, a] = 0f;
    }

    internal void SetGamepadButton(int pad, GamepadButton button, bool held)
    {
        int b = (int)button;
        if (m_padHeld[pad, b] == held)
            return;
        m_padHeld[pad, b] = held;
        if (held)
            m_padDown[pad, b] = true;
        else
            m_padUp[pad, b] = true;
    }

    internal void SetGamepadAxis(int pad, GamepadAxis axis, float value) =>
        m_padAxes[pad, (int)axis] = Math.Clamp(value, -1f, 1f);
}

using System.Numerics;

namespace Drevik.Engine.Input;

/// <summary>
/// Scripted input: what is pressed, moved or typed here takes effect at the start of the next frame, exactly as if
/// a device had done it. Held keys and touches stay held until released.
/// </summary>
public sealed class SimulatedInput
{
    private readonly InputState m_state;
    private readonly List<Action<InputState>> m_pending = [];
    private readonly Dictionary<int, Vector2> m_contacts = [];

    internal SimulatedInput(InputState state)
    {
        m_state = state;
    }

    public void PressKey(Key key) => m_pending.Add(s => s.ChangeKey(key, true));

    public void ReleaseKey(Key key) => m_pending.Add(s => s.ChangeKey(key, false));

    public void PressMouse(MouseButton button) => m_pending.Add(s => s.ChangeMouseButton(button, true));

    public void ReleaseMouse(MouseButton button) => m_pending.Add(s => s.ChangeMouseButton(button, false));

    public void MoveMouse(Vector2 position) => m_pending.Add(s => s.MoveMouse(position));

    public void Scroll(Vector2 amount) => m_pending.Add(s => s.AddScroll(amount));

    public void Type(string text) => m_pending.Add(s => s.AddTypedText(text));

    /// <summary>Puts a finger down, or moves it if it is down already.</summary>
    public void TouchDown(int id, Vector2 position) => m_pending.Add(_ => m_contacts[id] = position);

    public void TouchUp(int id) => m_pending.Add(_ => m_contacts.Remove(id));

    public void ConnectGamepad(int pad, bool connected = true) => m_pending.Add(s => s.SetGamepad(pad, connected));

    public void PressGamepadButton(int pad, GamepadButton button) => m_pending.Add(s => s.SetGamepadButton(pad, button, true));

    public void ReleaseGamepadButton(int pad, GamepadButton button) => m_pending.Add(s => s.SetGamepadButton(pad, button, false));

    public void SetGamepadAxis(int pad, GamepadAxis axis, float value) => m_pending.Add(s => s.SetGamepadAxis(pad, axis, value));

    internal bool HasContact(int id) => m_contacts.ContainsKey(id);

    internal void Apply()
    {
        foreach (Action<InputState> change in m_pending)
            change(m_state);
        m_pending.Clear();
        foreach ((int id, Vector2 position) in m_contacts)
            m_state.AddContact(id, position);
    }
}

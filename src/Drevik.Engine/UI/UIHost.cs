using System.Runtime.InteropServices;
using Drevik.Engine.Input;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI.Events;

namespace Drevik.Engine.UI;

/// <summary>
/// Runs an interface inside a game host: at the start of every frame it turns the host's input into widget
/// events, advances tweens and lays out; in the overlay pass it draws, above the 3D scene.
/// </summary>
/// <remarks>
/// The mouse is pointer 0, as the host's touch 0 is the left mouse button. While the cursor is locked (mouse
/// look in a match) the mouse is left to the game and only real touches reach the widgets.
/// </remarks>
public sealed class UIHost : IOverlayDrawer, IDisposable
{
    private const int MousePointerId = 0;

    private readonly GameHost m_host;
    private readonly List<PointerSample> m_pointers = [];
    private readonly List<TextEditKey> m_keys = [];

    public UIHost(GameHost host, int overlayOrder = 1000)
    {
        m_host = host;
        OverlayOrder = overlayOrder;
        UI = new UISystem();
        if (!host.IsHeadless)
            UI.Events.Clipboard = new HostClipboard(host);
        host.OnFrameStart += OnFrameStart;
        host.Rendering.AddOverlay(this);
    }

    public UISystem UI { get; }

    public int OverlayOrder { get; }

    public void DrawOverlay(IOverlay2D overlay) => UI.Draw(m_host.Screen.Size, overlay.Widgets);

    public void Dispose()
    {
        m_host.OnFrameStart -= OnFrameStart;
        m_host.Rendering.RemoveOverlay(this);
    }

    private void OnFrameStart()
    {
        InputState input = m_host.Input;
        CollectPointers(input);
        CollectKeys(input);
        var keyboard = new KeyboardSample(input.TypedText, m_keys, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        UI.Update(CollectionsMarshal.AsSpan(m_pointers), input.CursorLocked ? default : input.MouseScroll,
            keyboard, m_host.Time.DeltaTime, m_host.Time.UnscaledDeltaTime, m_host.Screen.Size, MousePointerId);
    }

    private void CollectPointers(InputState input)
    {
        m_pointers.Clear();
        bool mouseIsTouch = false;
        foreach (Touch touch in input.Touches)
        {
            if (touch.Id == MousePointerId && input.CursorLocked && input.MouseActsAsTouch)
                continue;
            mouseIsTouch |= touch.Id == MousePointerId;
            m_pointers.Add(new PointerSample(touch.Id, touch.Position, touch.Phase != TouchPhase.Ended));
        }
        if (input.CursorLocked || mouseIsTouch)
            return;
        // The mouse hovering (or, when it does not act as a touch, clicking) as pointer 0.
        bool pressed = !input.MouseActsAsTouch && input.GetMouseButton(MouseButton.Left);
        m_pointers.Add(new PointerSample(MousePointerId, input.MousePosition, pressed));
    }

    private void CollectKeys(InputState input)
    {
        m_keys.Clear();
        AddRepeating(input, Key.Backspace, TextEditKey.Backspace);
        AddRepeating(input, Key.Delete, TextEditKey.Delete);
        AddRepeating(input, Key.Left, TextEditKey.Left);
        AddRepeating(input, Key.Right, TextEditKey.Right);
        AddRepeating(input, Key.Home, TextEditKey.Home);
        AddRepeating(input, Key.End, TextEditKey.End);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
            m_keys.Add(TextEditKey.Submit);
        if (!(input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl) || input.GetKey(Key.LeftSuper) || input.GetKey(Key.RightSuper)))
            return;
        if (input.GetKeyDown(Key.A))
            m_keys.Add(TextEditKey.SelectAll);
        if (input.GetKeyDown(Key.C))
            m_keys.Add(TextEditKey.Copy);
        if (input.GetKeyDown(Key.X))
            m_keys.Add(TextEditKey.Cut);
        if (input.GetKeyRepeat(Key.V))
            m_keys.Add(TextEditKey.Paste);
    }

    private void AddRepeating(InputState input, Key key, TextEditKey edit)
    {
        if (input.GetKeyRepeat(key))
            m_keys.Add(edit);
    }
}

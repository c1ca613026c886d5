using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Events;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match.Cameras;

/// <summary>
/// The free part of the screen that turns the view when dragged on, behind the other controls of the match. The
/// first finger down owns the drag until it lets go; a second finger meanwhile turns nothing. Turning follows the
/// camera sensitivity and the screen's density; with touch acceleration on, slow drags turn less than quick ones.
/// While the controls are held back (a dialog, a view, a loading screen) it lets touches through.
/// </summary>
public sealed class CameraTurningArea : Component
{
    /// <summary>The density assumed for a screen that reports none.</summary>
    public const float DefaultDpi = 300f;

    /// <summary>Degrees per pixel at the middle sensitivity on a screen of 120 dots per inch.</summary>
    private const float DegreesPerInch = 120f;

    /// <summary>Drags this fast (inches per second) or faster turn at full rate.</summary>
    private const float FullSpeed = 3f;

    private readonly Surface m_surface;

    /// <param name="parent">The canvas or panel whose whole area turns; the surface goes behind its other children.</param>
    public CameraTurningArea(Widget parent)
    {
        m_surface = parent.Add(new Surface(this) { RaycastTarget = true }).Span(Vector2.Zero, Vector2.One);
        m_surface.SiblingIndex = 0;
    }

    /// <summary>Degrees turned per pixel dragged before acceleration, on the screen of the drag under way.</summary>
    public float Sensitivity => CameraTurning.SensitivityScale * DegreesPerInch / m_surface.Dpi;

    /// <summary>
    /// How much of a drag of <paramref name="pixels"/> over <paramref name="seconds"/> turns on a screen of
    /// <paramref name="dpi"/>: all of it without touch acceleration, otherwise 40 % for slow drags up to all of it at
    /// three inches a second.
    /// </summary>
    public static float Acceleration(Vector2 pixels, double seconds, float dpi, bool touchAcceleration)
    {
        if (!touchAcceleration)
            return 1f;
        float speed = seconds > 0 ? (float)(pixels.Length() / dpi / seconds) : 0f;
        return 0.4f + 0.6f * Math.Clamp(speed / FullSpeed, 0f, 1f);
    }

    protected override void OnEnable() => m_surface.LetGo();

    protected override void Update() => m_surface.RaycastTarget = !MatchInput.IsBlocked;

    /// <summary>The widget that takes the drags.</summary>
    private sealed class Surface(CameraTurningArea area) : Widget("camera turning"), IDragHandler
    {
        private int? m_pointerID;
        private Vector2 m_previousPosition;
        private double m_previousPositionTime;

        public float Dpi { get; private set; } = DefaultDpi;

        bool IDragHandler.DragsWithoutThreshold => true;

        public void LetGo() => m_pointerID = null;

        public void OnBeginDrag(PointerEventData e)
        {
            if (m_pointerID is not null)
                return;
            m_pointerID = e.PointerId;
            Dpi = e.Canvas?.Dpi is > 0 and var dpi ? dpi : DefaultDpi;
            Remember(e);
        }

        public void OnDrag(PointerEventData e)
        {
            if (e.PointerId != m_pointerID)
                return;
            Vector2 delta = m_previousPosition - e.ScreenPosition;
            bool accelerate = Settings.Instance?.TouchAcceleration ?? true;
            float seconds = (float)(area.Time.RealTime - m_previousPositionTime);
            Vector2 mapped = delta * (Acceleration(delta, seconds, Dpi, accelerate) * area.Sensitivity);
            // Screen y grows downward, so dragging up looks up; dragging right turns right, a negative yaw.
            CameraTurning.Rotate(new Vector2(mapped.Y, mapped.X));
            Remember(e);
        }

        public void OnEndDrag(PointerEventData e)
        {
            if (e.PointerId == m_pointerID)
                m_pointerID = null;
        }

        protected override void OnActiveChanged(bool active) => m_pointerID = null;

        private void Remember(PointerEventData e)
        {
            m_previousPosition = e.ScreenPosition;
            m_previousPositionTime = area.Time.RealTime;
        }
    }
}

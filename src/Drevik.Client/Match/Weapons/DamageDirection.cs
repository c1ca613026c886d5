using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// Red arcs round the crosshair pointing toward whoever hurt the observed character, where it stood when it did; each
/// fades out, and a new hit from the same attacker renews its arc instead of adding one.
/// </summary>
public sealed class DamageDirection : Component
{
    public const float Seconds = 1.5f;
    public const int MaxArcs = 4;
    private const float Radius = 130f;
    private const int Pieces = 7;
    private const float Spread = 36f;

    private static readonly Color s_arc = new(236, 40, 32, 220);

    private readonly Widget m_root;
    private readonly Arc[] m_arcs = new Arc[MaxArcs];

    public DamageDirection(Widget parent)
    {
        m_root = parent.Add(new Widget("damage direction") { BlocksRaycasts = false }).Pin(new Vector2(0.5f), new Vector2(2 * Radius + 40f));
        for (int i = 0; i < m_arcs.Length; i++)
            m_arcs[i] = new Arc(m_root);
    }

    /// <summary>The screen angles of the arcs on show, degrees clockwise from straight up.</summary>
    public IEnumerable<float> Shown => m_arcs.Where(arc => arc.Left > 0f).Select(arc => arc.Angle);

    protected override void OnEnable() => HitFeedback.OnTaken += OnTaken;

    protected override void OnDisable() => HitFeedback.OnTaken -= OnTaken;

    /// <summary>
    /// Where <paramref name="target"/> lies seen from <paramref name="from"/> looking along <paramref name="forward"/>,
    /// on the ground plane: 0 ahead, 90 right, ±180 behind, -90 left.
    /// </summary>
    public static float ScreenAngle(Vector3 from, Vector3 forward, Vector3 target)
    {
        var ahead = new Vector3(forward.X, 0f, forward.Z);
        Vector3 toward = target - from;
        toward.Y = 0f;
        if (ahead.LengthSquared() < 1e-8f || toward.LengthSquared() < 1e-8f)
            return 0f;
        Vector3 right = Vector3.Cross(ahead, Vector3.UnitY);
        return MathF.Atan2(Vector3.Dot(toward, right), Vector3.Dot(toward, ahead)) * 180f / MathF.PI;
    }

    private void OnTaken(int source)
    {
        if (PlayerSystem.Instance?.Players.GetValueOrDefault(source) is not { } attacker)
            return;
        Arc arc = m_arcs.FirstOrDefault(a => a.Left > 0f && a.Source == source) ?? m_arcs.MinBy(a => a.Left)!;
        arc.Source = source;
        arc.From = attacker.Transform.Position;
        arc.Left = Seconds;
    }

    protected override void Update()
    {
        Player? observed = PlayerSystem.Instance?.Observed;
        foreach (Arc arc in m_arcs)
        {
            arc.Left = observed == null ? 0f : MathF.Max(0f, arc.Left - Time.DeltaTime);
            if (arc.Left > 0f)
                arc.Angle = ScreenAngle(observed!.Transform.Position, observed.CameraNode.Forward, arc.From);
            arc.Show(arc.Left / Seconds);
        }
    }

    /// <summary>One attacker's arc: short quads along the circle, each turned along it.</summary>
    private sealed class Arc
    {
        private readonly Widget m_root;
        private readonly Image[] m_pieces = new Image[Pieces];

        public Arc(Widget parent)
        {
            m_root = parent.Add(new Widget("arc") { BlocksRaycasts = false }).Span(Vector2.Zero, Vector2.One);
            for (int i = 0; i < m_pieces.Length; i++)
                m_pieces[i] = m_root.Add(new Image("piece") { Color = s_arc, RaycastTarget = false });
            m_root.SetActive(false);
        }

        public int Source { get; set; }

        public Vector3 From { get; set; }

        public float Left { get; set; }

        public float Angle { get; set; }

        public void Show(float life)
        {
            m_root.SetActive(life > 0f);
            if (life <= 0f)
                return;
            m_root.Alpha = MathF.Min(1f, 2f * life);
            float length = 2f * MathF.PI * Radius * (Spread / 360f) / Pieces + 2f;
            for (int i = 0; i < m_pieces.Length; i++)
            {
                float degrees = Angle + Spread * ((i + 0.5f) / Pieces - 0.5f);
                float t = degrees * MathF.PI / 180f;
                // Clockwise on screen from the top; the canvas's y runs up and a quad turns counter-clockwise.
                m_pieces[i].Rotation = -degrees;
                m_pieces[i].Pin(new Vector2(0.5f), new Vector2(length, 12f), new Vector2(MathF.Sin(t), MathF.Cos(t)) * Radius);
            }
        }
    }
}

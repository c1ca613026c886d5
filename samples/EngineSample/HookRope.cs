using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Rendering;

namespace EngineSample;

/// <summary>A rope from a pillar top to the newest body, with a glowing marker on the body, as a hook would draw it.</summary>
internal sealed class HookRope : Component
{
    private LineRenderer m_rope = null!;
    private BillboardRenderer m_marker = null!;

    public Func<GameObject?> Target { get; set; } = () => null;

    protected override void Awake()
    {
        m_rope = GameObject.AddComponent(new LineRenderer { StartWidth = 0.08f, EndWidth = 0.04f, Color = new Color(230, 220, 190) });
        m_rope.PositionCount = 2;
        GameObject marker = Scene.CreateObject("Hook marker");
        m_marker = marker.AddComponent(new BillboardRenderer { Size = new Vector2(0.7f, 0.7f), Color = new Color(255, 190, 60, 200), Additive = true });
    }

    protected override void LateUpdate()
    {
        GameObject? target = Target();
        m_rope.Visible = m_marker.Visible = target != null;
        if (target == null)
            return;
        m_rope.SetPosition(0, Transform.Position);
        m_rope.SetPosition(1, target.Transform.Position);
        m_marker.Transform.Position = target.Transform.Position;
    }
}

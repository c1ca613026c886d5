using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Input;

namespace EngineSample;

/// <summary>Circles the arena slowly; drag with the left mouse button to turn it yourself, Tab locks the cursor.</summary>
internal sealed class OrbitCamera : Component
{
    private float m_angle;

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(Key.Tab))
            Input.CursorLocked = !Input.CursorLocked;
        m_angle += Input.GetMouseButton(MouseButton.Left) || Input.CursorLocked
            ? Input.MouseDelta.X * 0.005f
            : Time.DeltaTime * 0.1f;
        var position = new Vector3(MathF.Sin(m_angle) * 24, 15, MathF.Cos(m_angle) * 24);
        Transform.Position = position;
        Transform.LookAt(new Vector3(0, 1, 0));
    }
}

/*
 * Flies the camera from two stored angles, yaw and pitch in degrees, which Apply turns into the
 * transform's rotation. LookFrom derives them from a start and a target, and LateUpdate then
 * changes them by mouse and moves the position by keys. Since Apply runs at the end of each
 * LateUpdate, a rotation set on the transform elsewhere is overwritten.
 */
using System.Numerics;
using Drevik.Engine;
using Drevik.Engine.Input;

namespace ArenaViewer;

/// <summary>Free flight: WASD to move, Q and E down and up, Shift to hurry; hold the right mouse button (or
/// press Tab to lock the cursor) to look around.</summary>
internal sealed class FlyCamera : Component
{
    private const float Speed = 12f;
    private const float Sensitivity = 0.15f;

    private float m_yaw;
    private float m_pitch;

    public void LookFrom(Vector3 position, Vector3 target)
    {
        Transform.Position = position;
        // The target must differ from the position, or the direction becomes NaN.
        var direction = Vector3.Normalize(target - position);
        // Zero yaw looks along -Z, hence the two minus signs: direction (-1, 0, 0) gives 90
        // degrees.
        m_yaw = MathF.Atan2(-direction.X, -direction.Z) * 180f / MathF.PI;
        m_pitch = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * 180f / MathF.PI;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (Input.GetKeyDown(Key.Tab))
        {
            Input.CursorLocked = !Input.CursorLocked;
        }
        if (Input.CursorLocked || Input.GetMouseButton(MouseButton.Right))
        {
            m_yaw -= Input.MouseDelta.X * Sensitivity;
            m_pitch = Math.Clamp(m_pitch - Input.MouseDelta.Y * Sensitivity, -89f, 89f);
        }
        var move = Vector3.Zero;
        if (Input.GetKey(Key.W)) move += Transform.Forward;
        if (Input.GetKey(Key.S)) move -= Transform.Forward;
        if (Input.GetKey(Key.D)) move += Transform.Right;
        if (Input.GetKey(Key.A)) move -= Transform.Right;
        if (Input.GetKey(Key.E)) move += Vector3.UnitY;
        if (Input.GetKey(Key.Q)) move -= Vector3.UnitY;
        // Opposite keys cancel to zero, which cannot be normalised. Normalising keeps diagonal
        // flight as fast as straight flight.
        if (move != Vector3.Zero)
        {
            var speed = Input.GetKey(Key.LeftShift) ? Speed * 3f : Speed;
            Transform.Position += Vector3.Normalize(move) * speed * Time.DeltaTime;
        }
        Apply();
    }

    private void Apply() =>
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(m_yaw * MathF.PI / 180f, m_pitch * MathF.PI / 180f, 0f);
}

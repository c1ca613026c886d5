using Drevik.Client.Services;
using Drevik.Engine;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Cameras;

/// <summary>Turning the local character's view, for the mouse and the touch area alike.</summary>
public static class CameraTurning
{
    /// <summary>The view never tips over: pitch stays this far from straight up or down.</summary>
    public const float MaxPitch = 89.9f;

    /// <summary>How much the player's sensitivity setting scales turning: 1 at the middle of the slider.</summary>
    public static float SensitivityScale
    {
        get
        {
            float setting = Settings.Instance?.CameraSensitivity ?? Settings.DefaultCameraSensitivity;
            return (setting + 0.5f) * (setting + 0.5f);
        }
    }

    /// <summary>
    /// Turns the view by <paramref name="delta"/> degrees: x is the pitch change (up positive), y the yaw change
    /// (left positive); then the aim assist has its step. Does nothing while there is no local character.
    /// </summary>
    public static void Rotate(Vector2 delta)
    {
        if (PlayerSystem.Instance?.LocalPlayer is not { } local)
            return;
        Vector3 euler = Euler.FromQuaternion(local.CameraNode.Rotation);
        // The current pitch into −180..180 before the turn is added, so a fast flick stops at the top
        // instead of wrapping over into a downward view.
        float pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        pitch = Math.Clamp(pitch + delta.X, -MaxPitch, MaxPitch);
        local.SetRotation(new Vector3(pitch, euler.Y + delta.Y, 0f));
        AimAssist.AutoAim(delta, local.Time.DeltaTime);
    }
}

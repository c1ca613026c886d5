namespace Drevik.Engine.Rendering;

/// <summary>
/// A light shining from this object's position in every direction, fading to nothing at <see cref="Range"/> (a
/// muzzle flash, a blast). Only the few nearest the camera light the frame, and only from the medium quality on.
/// </summary>
public sealed class PointLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 6f;

    protected override void OnEnable() => Host.Rendering.Add(this);

    protected override void OnDisable() => Host.Rendering.Remove(this);
}

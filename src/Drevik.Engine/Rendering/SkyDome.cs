namespace Drevik.Engine.Rendering;

/// <summary>
/// The sky round the scene, drawn behind everything: a gradient from <see cref="Horizon"/> up to <see cref="Top"/>,
/// and from the medium quality on the sun's disc where the sun shines from and clouds drifting with the wind.
/// </summary>
public sealed class SkyDome : Component
{
    public Color Horizon { get; set; } = new(200, 210, 225);

    public Color Top { get; set; } = new(70, 110, 180);

    /// <summary>0 for a clear sky, 1 for an overcast one.</summary>
    public float Clouds { get; set; } = 0.5f;

    /// <summary>How the clouds drift, in sky widths per second along x and z.</summary>
    public System.Numerics.Vector2 Wind { get; set; } = new(0.004f, 0.0015f);

    protected override void OnEnable() => Host.Rendering.Sky = this;

    protected override void OnDisable()
    {
        if (Host.Rendering.Sky == this)
            Host.Rendering.Sky = null;
    }
}

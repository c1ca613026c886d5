namespace Drevik.Engine.Rendering;

/// <summary>
/// The sun: a directional light shining along this object's forward axis. The brightest enabled light is used;
/// the scene's ambient colour fills the shade.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Whether this light casts shadows when shadows are switched on.</summary>
    public bool CastShadows { get; set; } = true;

    protected override void OnEnable() => Host.Rendering.Add(this);

    protected override void OnDisable() => Host.Rendering.Remove(this);
}

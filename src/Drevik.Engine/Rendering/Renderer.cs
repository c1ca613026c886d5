namespace Drevik.Engine.Rendering;

/// <summary>A component that draws into the 3D pass while it is active and enabled.</summary>
public abstract class Renderer : Component
{
    public ShadowMode Shadows { get; set; } = ShadowMode.On;

    /// <summary>Whether the renderer is drawn at all (shadow included); unlike Enabled it keeps updating.</summary>
    public bool Visible { get; set; } = true;

    protected override void OnEnable() => Host.Rendering.Add(this);

    protected override void OnDisable() => Host.Rendering.Remove(this);

    /// <summary>True for renderers that must be drawn after the opaque ones, without writing depth.</summary>
    internal virtual bool IsTransparent => false;

    internal abstract void Draw(IRenderPass pass);
}

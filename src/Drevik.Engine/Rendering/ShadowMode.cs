namespace Drevik.Engine.Rendering;

public enum ShadowMode
{
    /// <summary>Drawn and casting a shadow.</summary>
    On,
    /// <summary>Drawn, but casting no shadow.</summary>
    Off,
    /// <summary>Invisible, but still casting its shadow (a first-person body).</summary>
    ShadowsOnly,
}

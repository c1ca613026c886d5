namespace Drevik.Engine.Rendering;

/// <summary>Draws in the 2D pass on top of the 3D scene; lower <see cref="OverlayOrder"/> draws first.</summary>
public interface IOverlayDrawer
{
    int OverlayOrder { get; }

    void DrawOverlay(IOverlay2D overlay);
}

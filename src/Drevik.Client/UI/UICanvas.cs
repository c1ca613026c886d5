using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>
/// A canvas that is part of the interface while its object is active: the screens of a manager, a loading
/// screen. Canvases with a higher <see cref="Canvas.SortOrder"/> lie above.
/// </summary>
public sealed class UICanvas : Component
{
    /// <summary>The size menus are laid out for; the scaler fits it to the real screen.</summary>
    public static readonly System.Numerics.Vector2 ReferenceResolution = new(1920, 1080);

    public UICanvas(string name, int sortOrder)
    {
        Canvas = new Canvas(name) { SortOrder = sortOrder };
        Canvas.Scaler.ReferenceResolution = ReferenceResolution;
    }

    public Canvas Canvas { get; }

    protected override void OnEnable()
    {
        UISystem ui = UIRoot.Current;
        Canvas.Dpi = Host.Screen.Dpi;
        ui.AddCanvas(Canvas);
    }

    protected override void OnDisable()
    {
        if (UIRoot.Instance is { } root)
            root.UI.Events.RemoveCanvas(Canvas);
    }
}

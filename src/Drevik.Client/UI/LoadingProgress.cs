using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>The bar of a loading screen, filled as its scene loads; hidden while there is no load to follow.</summary>
public sealed class LoadingProgress(Widget bar, Image fill) : Component
{
    public Widget Bar { get; } = bar;

    public Image Fill { get; } = fill;

    protected override void Update()
    {
        SceneLoadOperation? operation = GetComponent<LoadingScreen>()?.LoadingOperation;
        Bar.SetActive(operation != null);
        if (operation != null)
            Fill.FillAmount = operation.Progress;
    }
}

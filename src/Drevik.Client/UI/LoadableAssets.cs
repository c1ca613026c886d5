using Drevik.Engine.UI.Drawing;

namespace Drevik.Client.UI;

/// <summary>Turns the sprite paths of data table rows (an item's icon, an instance's image) into sprites.</summary>
public sealed class LoadableAssets(LoadableAssetsConfig config) : SingleInstance<LoadableAssets>
{
    public LoadableAssetsConfig Config { get; } = config;

    /// <summary>The sprite stored under <paramref name="path"/>; none without a lookup object, a path or such a key.</summary>
    public static Sprite? Get(string? path) =>
        string.IsNullOrEmpty(path) || Instance is not { } assets ? null : assets.Config.Get(path);
}

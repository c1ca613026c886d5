using Drevik.Engine;
using Drevik.Engine.UI;

namespace Drevik.Client.UI;

/// <summary>What a level's loading screen tells about it: the mode with its icon and instructions, the level's name and picture.</summary>
public sealed class LevelLoadingScreenDetails(
    TextLocalizer gameMode, TextLocalizer instructions, TextLocalizer levelName, Image gameModeIcon, Image background) : Component
{
    public TextLocalizer GameMode { get; } = gameMode;

    public TextLocalizer Instructions { get; } = instructions;

    public TextLocalizer LevelName { get; } = levelName;

    public Image GameModeIcon { get; } = gameModeIcon;

    public Image Background { get; } = background;

    protected override void Start()
    {
        if (LoadingScreen.Data is not { } data)
            return;
        GameMode.TextID = data.Rules?.Name ?? "";
        Instructions.TextID = data.Rules?.Instructions ?? "";
        LevelName.TextID = data.Name ?? "";
        GameModeIcon.ShowSprite(LoadableAssets.Get(data.Rules?.Icon));
        Background.ShowSprite(LoadableAssets.Get(data.Image));
    }
}

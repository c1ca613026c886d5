using Drevik.Engine.UI;

namespace Drevik.Client.Services;

/// <summary>The interface's own sounds: a click for every button the player presses, heard flat.</summary>
public sealed class UISFX : SingleInstance<UISFX>
{
    public static readonly SFXConfig Click = new("ui-click", 0.6f, spatialBlend: 0f, pitchJitter: 0.03f);

    /// <summary>Plays a clip of the setting once; sounds may overlap.</summary>
    public static void Play(SFXConfig config) => GameSounds.Play(config);

    protected override void OnCreated() => Button.OnAnyClick += OnButtonClicked;

    protected override void OnDestroyed() => Button.OnAnyClick -= OnButtonClicked;

    private static void OnButtonClicked(Button button) => Play(Click);
}

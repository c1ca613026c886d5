using Drevik.Client.Services;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Raylib.Rendering;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match;

/// <summary>
/// Picks the quality level on a first start: the first arena is drawn at the trial level while a few seconds of its
/// frames are timed, then the level the machine keeps up with is chosen and saved, and the settings show it from
/// then on. A level chosen already, or a host without a window, is left alone.
/// </summary>
public sealed class QualityMeasurement : Component
{
    /// <summary>The level drawn while no level is chosen.</summary>
    public const RenderQuality Trial = RenderQuality.Medium;

    /// <summary>Frames left out first: uploads and the first spawns make them slow.</summary>
    public const int SettleFrames = 60;

    public const int TimedFrames = 120;

    private int m_frames;
    private double m_seconds;

    /// <summary>The level for frames of the trial level taking <paramref name="milliseconds"/> on average.</summary>
    public static RenderQuality Choose(double milliseconds) => milliseconds switch
    {
        // Room to spare for the sharper shadows and the bloom.
        <= 12 => RenderQuality.High,
        <= 24 => RenderQuality.Medium,
        _ => RenderQuality.Low,
    };

    protected override void Update()
    {
        if (Settings.Instance is not { Quality: null } || Host.Graphics == null)
        {
            Enabled = false;
            return;
        }
        if (PlayerSystem.Instance?.LocalPlayer == null || LoadingScreen.IsShowing)
            return;
        m_frames++;
        if (m_frames <= SettleFrames)
            return;
        m_seconds += Time.UnscaledDeltaTime;
        if (m_frames < SettleFrames + TimedFrames)
            return;
        RenderQuality level = Choose(m_seconds * 1000 / TimedFrames);
        Log.Info($"Quality: {level} ({m_seconds * 1000 / TimedFrames:F1} ms a frame at {Trial})");
        void Pick(Settings settings)
        {
            settings.Quality = level;
            if (level > RenderQuality.Low && settings.ShadowQuality == ShadowQuality.Low)
                settings.ShadowQuality = ShadowQuality.High;
        }
        if (SettingsManager.Instance is { } manager)
        {
            manager.Change(Pick);
            SettingsManager.Save();
        }
        else
            Pick(Settings.Instance);
        Enabled = false;
    }
}

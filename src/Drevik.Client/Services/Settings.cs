using System.Text.Json.Serialization;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Services;

/// <summary>
/// The player's device-local preferences, shared by every system that reads them (camera, hook, touch controls).
/// Changes take effect in memory at once and reach the disk at the next <see cref="SettingsManager.Save"/>.
/// </summary>
/// <remarks>The properties are written to "settings.json" in this order, under these names.</remarks>
public sealed partial class Settings
{
    public const float DefaultCameraSensitivity = 0.5f;
    public const float DefaultFieldOfView = 72f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 110f;

    /// <summary>The settings in use, from the manager's load to the end of the run.</summary>
    public static Settings? Instance { get; set; }

    /// <summary>Aiming help for the grappling hook.</summary>
    public bool HookHelper { get; set; } = true;

    /// <summary>Speed-dependent camera turning.</summary>
    public bool TouchAcceleration { get; set; } = true;

    /// <summary>Camera turning sensitivity, 0 to 1.</summary>
    public float CameraSensitivity { get; set; } = DefaultCameraSensitivity;

    /// <summary>Moving the mouse up looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>Loudness of everything, 0 to 1; the group volumes below scale within it.</summary>
    public float MasterVolume { get; set; } = 1;

    public float MusicVolume { get; set; } = 1;

    public float EffectsVolume { get; set; } = 1;

    /// <summary>The interface's and the HUD's own sounds (hits dealt, flag calls, clicks).</summary>
    public float InterfaceVolume { get; set; } = 1;

    /// <summary>The sun's shadows: off, low or high.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<ShadowQuality>))]
    public ShadowQuality ShadowQuality { get; set; } = ShadowQuality.Low;

    /// <summary>How much the 3D frame does; none until the first arena's frames have been measured.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<RenderQuality>))]
    public RenderQuality? Quality { get; set; }

    /// <summary>The window's size in pixels, or the full screen's mode; none, as the game opened the window.</summary>
    public int? Width { get; set; }

    public int? Height { get; set; }

    /// <summary>Full screen instead of a window; none, as the game opened the window.</summary>
    public bool? Fullscreen { get; set; }

    /// <summary>Frames synced to the monitor; none, as the game opened the window.</summary>
    public bool? VSync { get; set; }

    /// <summary>Frames per second at most, 0 for no cap; none, as the game opened the window.</summary>
    public int? FrameCap { get; set; }

    /// <summary>The match camera's vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = DefaultFieldOfView;

    /// <summary>Touch control layout by control name ("joystick", "shoot", "hook", "shoot2", "hook2").</summary>
    public Dictionary<string, Control> Controls { get; set; } = [];

    /// <summary>Keyboard and mouse on desktop.</summary>
    public KeyBindings Keys { get; set; } = new();

    /// <summary>The view is pulled toward an enemy near the crosshair while turning.</summary>
    public bool AimAssist { get; set; } = true;

    /// <summary>After a death: who did how much damage, and a few seconds of the killer's view.</summary>
    public bool DeathReplay { get; set; } = true;

    /// <summary>The mode Play queues for: the match rules' IDText, empty for any mode.</summary>
    public string MatchMode { get; set; } = "";
}

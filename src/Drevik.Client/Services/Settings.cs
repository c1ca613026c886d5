namespace Drevik.Client.Services;

/// <summary>
/// The player's device-local preferences, shared by every system that reads them (camera, hook, touch controls).
/// Changes take effect in memory at once and reach the disk at the next <see cref="SettingsManager.Save"/>.
/// </summary>
/// <remarks>The properties are written to "settings.json" in this order, under these names.</remarks>
public sealed partial class Settings
{
    public const float DefaultCameraSensitivity = 0.5f;

    /// <summary>The settings in use, from the manager's load to the end of the run.</summary>
    public static Settings? Instance { get; set; }

    /// <summary>Aiming help for the grappling hook.</summary>
    public bool HookHelper { get; set; } = true;

    /// <summary>Speed-dependent camera turning.</summary>
    public bool TouchAcceleration { get; set; } = true;

    /// <summary>Camera turning sensitivity, 0 to 1.</summary>
    public float CameraSensitivity { get; set; } = DefaultCameraSensitivity;

    public bool Music { get; set; } = true;

    public bool SFX { get; set; } = true;

    /// <summary>Main-light shadows.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Touch control layout by control name ("joystick", "shoot", "hook", "shoot2", "hook2").</summary>
    public Dictionary<string, Control> Controls { get; set; } = [];

    /// <summary>Keyboard and mouse on desktop.</summary>
    public KeyBindings Keys { get; set; } = new();

    /// <summary>The view is pulled toward an enemy near the crosshair while turning.</summary>
    public bool AimAssist { get; set; } = true;

    /// <summary>The mode Play queues for: the match rules' IDText, empty for any mode.</summary>
    public string MatchMode { get; set; } = "";
}

using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A server instance: the lobby, a queue, the practice ground or an arena with its rules.</summary>
public sealed class InstanceRow : BaseRow
{
    [Unique]
    public int ID;

    /// <summary>The instance ID the server uses, before any "#" suffix.</summary>
    public string? IDText;
    public bool Enabled;
    public string? Name;
    [Resource("Sprites/UI/Levels")]
    public string? Image;

    /// <summary>Scene to load; empty for instances without a scene of their own (the queues).</summary>
    public string? Scene;
    public MatchRuleRow? Rules;
    [Resource("Sprites/Minimaps")]
    public string? Minimap;
    [Resource("Resources/Prefabs/LoadingScreens")]
    public string? LoadingScreen;
}

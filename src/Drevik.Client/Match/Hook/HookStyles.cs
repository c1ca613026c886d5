using Drevik.Data.Rows;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Match.Hook;

/// <summary>Our hooks by the model name their item rows give ("Customization/Hooks/Talon").</summary>
public static class HookStyles
{
    public static readonly IReadOnlyDictionary<string, HookStyle> All = new Dictionary<string, HookStyle>
    {
        ["Ironclaw"] = new("Ironclaw", new(120, 126, 136), new(222, 200, 158), new(70, 60, 48), 3, 0.24f, 28f, 0.035f, 0f, 1f),
        ["Talon"] = new("Talon", new(44, 46, 54), new(214, 228, 240), new(36, 38, 46), 2, 0.34f, 18f, 0.028f, 0.2f, 1.12f),
        ["Fluke"] = new("Fluke", new(46, 108, 116), new(168, 236, 214), new(58, 96, 92), 2, 0.28f, 64f, 0.04f, 0.35f, 0.92f),
        ["Coilspring"] = new("Coilspring", new(176, 132, 60), new(250, 214, 120), new(120, 96, 60), 4, 0.2f, 36f, 0.032f, 0.25f, 1.05f),
        ["Ember"] = new("Ember", new(50, 36, 32), new(255, 122, 40), new(200, 70, 30), 3, 0.26f, 32f, 0.036f, 0.9f, 0.96f),
    };

    public static HookStyle Default => All["Ironclaw"];

    /// <summary>The look of a hook item; items naming no model we know look like the default hook.</summary>
    public static HookStyle Of(HookItemRow? item) =>
        All.TryGetValue(ModelNames.Of(item?.Prefab), out HookStyle? style) ? style : Default;
}

using Drevik.Client.Match.Cameras;
using Drevik.Client.Match.Flags;
using Drevik.Client.Match.Hook;
using Drevik.Client.Match.Weapons;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// The interface over a match: name plates, the crosshair with its hit marker and the arcs toward who hurt the
/// observed character, the weapons and health, the scoreboard clock, the combat messages, the countdowns, the respawn
/// timer, the recap of a death, the killer's view of it and the scoreboard while its key is held.
/// </summary>
public static class MatchHud
{
    public const int SortOrder = 10;

    /// <summary>The start countdown's size, and how far above the crosshair its middle sits: clear of the aim.</summary>
    public const float StartCountdownSize = 260f;
    public const float StartCountdownRise = 220f;

    public static readonly Template Template = new("MatchHud", Build);

    private static void Build(GameObject hud)
    {
        var canvas = hud.AddComponent(new UICanvas("MatchHud", SortOrder));
        Widget root = canvas.Canvas.Add(new Widget("hud") { BlocksRaycasts = false }).Span(Vector2.Zero, Vector2.One);
        // Behind every other control: a drag that starts on none of them turns the view.
        hud.AddComponent(new CameraTurningArea(canvas.Canvas));
        Widget plates = root.Add(new Widget("name plates") { BlocksRaycasts = false }).Span(Vector2.Zero, Vector2.One);
        hud.AddComponent(new NamePlates(plates));
        Crosshair(root);
        hud.AddComponent(new HookReticle(root));
        hud.AddComponent(new HitMarker(root));
        hud.AddComponent(new DamageDirection(root));
        hud.AddComponent(new WeaponBar(root));
        hud.AddComponent(new HealthReadout(root));
        hud.AddComponent(new MatchClock(root));
        hud.AddComponent(new CombatFeed(root));
        hud.AddComponent(new FlagHud(root));
        hud.AddComponent(new FlagTipLabel(root));

        var start = new MatchCountdown(root, StartCountdownSize);
        start.Root.Pin(new Vector2(0.5f, 0.5f), new Vector2(StartCountdownSize), new Vector2(0, StartCountdownRise));
        var end = new MatchCountdown(root, 120f);
        end.Root.Pin(new Vector2(0.5f, 1f), new Vector2(120f), new Vector2(0, -130));
        hud.AddComponent(start);
        hud.AddComponent(end);
        hud.AddComponent(new RespawnTimer(root) { StartCountdown = start });
        hud.AddComponent(new DeathRecapPanel(root));
        hud.AddComponent(new Killcam(root));
        hud.AddComponent(new MatchFlowView(root, start, end));
        hud.AddComponent(new ScoreboardPanel(root));
    }

    /// <summary>A dot with four short ticks, outlined so it reads on bright and dark walls alike.</summary>
    private static void Crosshair(Widget root)
    {
        Widget cross = root.Add(new Widget("crosshair") { BlocksRaycasts = false }).Pin(new Vector2(0.5f), new Vector2(40, 40));
        var shade = new Color(0, 0, 0, 150);
        var mark = new Color(255, 255, 255, 230);
        foreach ((Vector2 size, Vector2 offset) in ((Vector2, Vector2)[])
            [(new(6, 6), Vector2.Zero), (new(3, 10), new(0, 12)), (new(3, 10), new(0, -12)), (new(10, 3), new(12, 0)), (new(10, 3), new(-12, 0))])
        {
            cross.Add(new Image("shade") { Color = shade, RaycastTarget = false }).Pin(new Vector2(0.5f), size + new Vector2(2), offset);
            cross.Add(new Image("mark") { Color = mark, RaycastTarget = false }).Pin(new Vector2(0.5f), size, offset);
        }
    }
}

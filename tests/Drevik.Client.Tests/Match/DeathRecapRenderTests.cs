/*
 * Feeds a windowed match the hits, the kill and the despawn a server would send, then checks the
 * death recap both through the panel's widgets and through the saved frame. The widgets give the
 * rows, their order and the total. Bounds turns a text's rectangle into screen pixels, and IsRed
 * and IsWhite pick out the pixels counted inside it. The hits come before the kill, because the
 * panel must stay hidden until the death.
 */
using Drevik.Client.Match;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Protocol.Match;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The recap of a death in a real window, read back from its pixels.</summary>
[Collection(RenderCollection.Name)]
public sealed class DeathRecapRenderTests(RenderFixture fixture)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Carbine = 1;
    private const int Ember = 5;

    /// <summary>
    /// Shot down by two enemies: the panel lists the one who did most first, each in the red team's colour with the
    /// weapon and damage, and the whole of a full life's health under them; nothing of it before the death.
    /// </summary>
    [Fact]
    public void AfterADeath_ThePanelShowsWhoDidHowMuchWithWhat()
    {
        using MatchHost match = WindowedMatch.Enter(fixture, "Kilnyard.TDM", Width, Height);
        WindowedMatch.BlueLookingDown(match, 30, 31);
        match.Deliver(match.SpawnMessage(30, 5, new Vector3(-2, 1, 12), "Ysolde"));
        match.Deliver(match.SpawnMessage(31, 6, new Vector3(2, 1, 12), "Brannoc"));
        // Starting from 100 health, the hits leave 89, 29 and 18, so the last blow of 40 takes
        // only 18. Source 30 therefore ends with 11 + 11 + 18 = 40 and source 31 with 60, although
        // the raw deltas (62 against 60) would put 30 first.
        foreach ((int source, int weapon, int delta) in new[] { (30, Carbine, -11), (31, Ember, -60), (30, Carbine, -11), (30, Carbine, -40) })
            match.Deliver(new HealthChange { TargetPlayer = MatchHost.ClientID, SourcePlayer = source, Weapon = weapon, Delta = delta });
        match.Frames(5);
        DeathRecapPanel panel = match.Players.GameObject.GetComponentInChildren<DeathRecapPanel>()!;
        Assert.False(panel.IsShowing, "the recap shows before the death");

        match.Deliver(new KillMessage { Victim = MatchHost.ClientID, Perp = 30, Weapon = Carbine });
        match.Deliver(new DespawnCharacter { ID = MatchHost.ClientID, Reason = DespawnCharacter.DespawnReason.Death });
        match.Frames(20);
        Frame frame = WindowedMatch.Save(match, "death-recap");

        Assert.True(panel.IsShowing);
        // Only the text before the first space is compared, which is the damage figure.
        Assert.Equal([("Brannoc", "60"), ("Ysolde", "40")],
            panel.Rows.Select(row => (row.Attacker.Value, row.Damage.Value.Split(' ')[0])));
        Assert.Equal(100f, panel.Recap.Total);
        Assert.Contains("100", panel.Total.DisplayedText);
        foreach ((Text attacker, Text _, Text damage) in panel.Rows)
        {
            (int x0, int y0, int x1, int y1) = Bounds(attacker);
            Assert.True(Pixels.Count(frame, IsRed, x0, y0, x1, y1) > 15, $"{attacker.Value} in red's colour");
            (x0, y0, x1, y1) = Bounds(damage);
            int written = Pixels.Count(frame, IsWhite, x0, y0, x1, y1);
            Assert.True(written > 8, $"the damage by {attacker.Value} is written ({written} light pixels in {x0},{y0}-{x1},{y1})");
        }
    }

    private static (int, int, int, int) Bounds(Widget widget)
    {
        // The conversion to screen pixels belongs to the Canvas at the top of the tree, so the
        // parents are climbed first; a widget outside a canvas fails at the cast.
        Widget root = widget;
        while (root.Parent != null)
            root = root.Parent;
        Rect r = ((Canvas)root).CanvasToScreen(widget.WorldRect);
        return ((int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height));
    }

    private static bool IsRed(Color c) => c.R > 170 && c.R > c.G + 80 && c.R > c.B + 80;

    private static bool IsWhite(Color c) => c.R > 170 && c.G > 170 && c.B > 170;
}

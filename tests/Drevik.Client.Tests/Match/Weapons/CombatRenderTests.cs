/*
 * Draws hooks, a beam and a blast in the practice ground and judges the saved frames by counting
 * pixels of the expected colours. Each test enters the level through Yard, places the players,
 * lets frames run until the effect is in view, then has Save return the image that Count scans
 * with one of the colour tests. Positions, angles and frame counts belong together: moving a
 * player or changing a wait can take the effect out of the picture.
 */
using Drevik.Client.Match;
using Drevik.Client.Match.Weapons;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Gameplay;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;
using Frame = Drevik.Engine.Resources.Image;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Weapons;

/// <summary>Ropes, beams and blasts in a real window, in the practice ground.</summary>
[Collection(RenderCollection.Name)]
public sealed class CombatRenderTests(RenderFixture fixture)
{
    private const int Width = 640;
    private const int Height = 360;
    private const int EmberHook = 4005;

    [Fact]
    public void Hook_RopeRunsFromTheHandUpToTheBeam()
    {
        using MatchHost match = Yard();
        // Under the swing beam of the yard, looking up at it; someone of the red team hangs off it ahead.
        LocalPlayer local = match.SpawnLocal(new Vector3(-18.5f, 0, 14));
        local.SetRotation(new Vector3(28f, 180f, 0f));
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Teams.Red });
        // SpawnMessage just builds the message, so the hook can be added to its loadout before
        // Deliver spawns the player with it.
        SpawnCharacter other = match.SpawnMessage(30, 5, new Vector3(-15f, 3.5f, 21f), "Ysolde");
        other.Loadout.Add(new LoadoutEntry { Slot = Drevik.Client.Progression.Loadout.SlotHook, ItemTypeID = EmberHook });
        match.Deliver(other);
        match.Frames(5);
        Player swinger = match.Players.Players[30];
        // The other player hooks on 25 frames before the local one, so both ropes are out when the
        // frame is saved 12 frames later.
        swinger.ShootHook(new Vector3(-19f, 9f, 24f), swinger.HookNode.Position, Quaternion.Identity);
        match.Frames(25);
        local.ShootHook();
        match.Frames(12);

        Frame frame = Save(match, "hook-swing");

        Assert.True(local.Hook.IsReeling && swinger.Hook.IsReeling);
        Assert.True(Count(frame, IsEmberRope, 0, 0, Width, Height) > 60, "the red swinger's glowing rope shows");
    }

    [Fact]
    public void Shots_BeamAndBlastShowDownTheRange()
    {
        using MatchHost match = Yard();
        // Beside the tower's ramp (not in it, where the body may be pushed through the floor), facing down the range.
        LocalPlayer local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, new Vector3(14.3f, 0, 2), ("longwire", 5), ("ember", 10));
        local.SetRotation(new Vector3(0f, 180f, 0f));
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Teams.Red });
        match.Deliver(match.SpawnMessage(30, 5, new Vector3(11.5f, 0, 14), "Ysolde"));
        match.Frames(20);
        // Guards the setup: a body pushed up or down by the ramp would aim the shots elsewhere and
        // make the pixel counts meaningless.
        Assert.InRange(local.Transform.Position.Y, -0.05f, 0.05f);
        local.ShootWeapon();
        match.Frames(3);

        Frame beam = Save(match, "weapons-beam");
        // Rows 120 to 239 of 360 are searched, the middle third, where a level shot from the eye's
        // height appears.
        Assert.True(Count(beam, IsBeam, 0, Height / 3, Width, Height * 2 / 3) > 150, "the longwire's beam crosses the view");

        match.RunUntil(match.Now + 1);
        local.SelectWeapon(WeaponHost.Row("ember").ID);
        match.RunUntil(match.Now + 0.5);
        local.SetRotation(new Vector3(-4f, 170f, 0f));
        local.ShootWeapon();
        match.Frames(21);

        Frame blast = Save(match, "weapons-blast");
        // The middle of the picture is searched: columns 160 to 479 and rows 72 to 287.
        Assert.True(Count(blast, IsFire, Width / 4, Height / 5, Width * 3 / 4, Height * 4 / 5) > 200, "the rocket's fireball blooms ahead");
    }

    private MatchHost Yard() => WindowedMatch.Enter(fixture, "Tutorial.Practice", Width, Height);

    private static Frame Save(MatchHost match, string name) => WindowedMatch.Save(match, name);

    /// <summary>
    /// The margin over green keeps out yellowish and grey pixels: (200, 130, 80) passes, while
    /// (180, 130, 80) fails because 180 is not above 190.
    /// </summary>
    private static bool IsEmberRope(Color c) => c.R > 170 && c.G < 140 && c.B < 90 && c.R > c.G + 60;

    private static bool IsBeam(Color c) => c.R > 200 && c.G < 170 && c.B < 170 && c.R > c.B + 50;

    /// <summary>
    /// The margin over blue is a condition of its own: (205, 120, 118) meets the three limits but
    /// fails, as 205 is not above 208.
    /// </summary>
    private static bool IsFire(Color c) => c.R > 200 && c.G > 90 && c.B < 120 && c.R > c.B + 90;

    /// <summary>
    /// Counts matching pixels in a rectangle whose x1 and y1 are exclusive, so the full Width and
    /// Height can be passed without reading past the edge.
    /// </summary>
    private static int Count(Frame frame, Func<Color, bool> test, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(frame.GetPixel(x, y)))
                    n++;
            }
        }
        return n;
    }
}

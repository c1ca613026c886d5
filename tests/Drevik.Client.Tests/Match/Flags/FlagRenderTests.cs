using Drevik.Client.Match;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match.Flags;

/// <summary>Capture-the-flag on Tidewell in a real window: the flags, their pointers and a carrier's view.</summary>
[Collection(RenderCollection.Name)]
public sealed class FlagRenderTests(RenderFixture fixture)
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Blue = Teams.Blue;
    private const int Red = Teams.Red;

    /// <summary>
    /// In the red capture point with the red flag taken, facing along the base: the blue carrier's icon shows, the
    /// pointer home is pinned in the own team's blue to the right-hand edge (home lies that way), and the red runner ahead has the
    /// blue flag on his back.
    /// </summary>
    [Fact]
    public void ACarrier_IsLedHomeInTheOwnColour_AndAnEnemyCarrierShowsTheFlagItTook()
    {
        using MatchHost match = Tidewell();
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Blue });
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Red });
        match.Deliver(new SpawnFlag { Team = Blue, Position = new Protocol.Vector3(-45, 2, 0), IsAtSpawn = true });
        match.Deliver(new SpawnFlag { Team = Red, Position = new Protocol.Vector3(45, 2, 0), IsAtSpawn = true });
        LocalPlayer local = match.SpawnLocal(new Vector3(39.5f, 2.5f, -2f));
        local.SetRotation(new Vector3(-4f, 180f, 0f)); // along +Z; home (−X) is to the right
        match.Frames(20);
        Vector3 feet = local.Transform.Position;
        match.Deliver(match.SpawnMessage(30, 5, feet + new Vector3(0.5f, 0, 6f), "Ysolde"));
        match.Frames(5);
        match.Deliver(new FlagPickedUp { Player = MatchHost.ClientID, Team = Red });
        match.Deliver(new FlagPickedUp { Player = 30, Team = Blue });
        match.Frames(30);

        Frame frame = Save(match, "ctf-carrier");

        Assert.True(Pixels.Count(frame, IsOwnPointer, Width * 7 / 8, 0, Width, Height) > 60, "the blue pointer home sits at the right-hand edge");
        Assert.True(Pixels.Count(frame, IsBlueFlag, Width / 4, Height / 6, Width * 3 / 4, Height * 5 / 6) > 800,
            "the blue flag shows on the red runner ahead");
    }

    /// <summary>Both flags at their stands: the enemy's under its pointer across the arena, the own one without.</summary>
    [Fact]
    public void TheEnemyFlag_ShowsUnderItsPointerAcrossTheArena()
    {
        using MatchHost match = Tidewell();
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Blue });
        match.Deliver(new SpawnFlag { Team = Blue, Position = new Protocol.Vector3(-45, 2, 0), IsAtSpawn = true });
        match.Deliver(new SpawnFlag { Team = Red, Position = new Protocol.Vector3(45, 2, 0), IsAtSpawn = true });
        LocalPlayer local = match.SpawnLocal(new Vector3(-38, 2, 0));
        local.SetRotation(new Vector3(2f, 245f, 0f)); // the red stand off to the side, its pointer out of the faint middle
        match.Frames(30);

        Frame frame = Save(match, "ctf-flag-pointer");

        Assert.True(Pixels.Count(frame, IsRedPointer, Width / 5, Height / 4, Width / 2, Height * 3 / 4) > 40,
            "the red flag's pointer sits over it left of the crosshair");
    }

    private MatchHost Tidewell() => WindowedMatch.Enter(fixture, "Tidewell.CTF", Width, Height);

    private static Frame Save(MatchHost match, string name) => WindowedMatch.Save(match, name);

    /// <summary>The blue team's own colour, not the sky's paler blue.</summary>
    private static bool IsOwnPointer(Color c) => Math.Abs(c.R - TeamColors.Blue.R) < 24 && Math.Abs(c.G - TeamColors.Blue.G) < 24 && c.B > 230;

    private static bool IsBlueFlag(Color c) => c.B > 170 && c.B > c.R + 90 && c.B > c.G + 40;

    private static bool IsRedPointer(Color c) => c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80;
}

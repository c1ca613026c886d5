/*
 * Renders one practice match in a real window and checks the picture by counting pixels. The local
 * character supplies the viewpoint, a second character arrives through delivered messages, and
 * after 30 frames the frame is captured. Three colour tests then each count matches in their own
 * region of the image, so the thresholds depend on where the camera looks.
 */
using Drevik.Client.Match;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>The practice ground in a real window, seen through the local character's eyes.</summary>
[Collection(RenderCollection.Name)]
public sealed class MatchRenderTests(RenderFixture fixture)
{
    private const int Width = 640;
    private const int Height = 360;

    [Fact]
    public void PracticeGround_ShowsTheArenaAndACharacterInTeamColours()
    {
        using MatchHost match = WindowedMatch.Enter(fixture, "Tutorial.Practice", Width, Height);

        // In the open yard, looking toward the arch, someone of the blue team stands four steps ahead.
        var here = new Vector3(0, 0, -14);
        LocalPlayer local = match.SpawnLocal(here);
        local.SetRotation(new Vector3(-3f, 180f, 0f)); // along +Z, a little down
        match.Deliver(new TeamAssignment { PlayerID = 30, TeamID = Teams.Blue });
        SpawnCharacter other = match.SpawnMessage(30, 5, here + new Vector3(0, 0, 4f), "Ysolde");
        other.Orientation = new Protocol.Vector2(0, 0); // facing the camera
        match.Deliver(other);
        match.Frames(30);

        Frame frame = RenderFixture.Capture(match.Host);
        // Saved before the assertions run, so a failing picture can still be looked at; an unset
        // or empty variable skips it.
        if (Environment.GetEnvironmentVariable("DREVIK_SHOT") is { Length: > 0 } path)
            frame.SavePng(path);

        Assert.True(Pixels.Count(frame, IsTeamBlue, Width / 3, Height / 4, Width * 2 / 3, Height * 3 / 4) > 150,
            "the blue character shows in the middle of the view");
        // The top sixth holds 640 × 60 = 38400 pixels and the limit is 19200, so more than half of
        // the strip must match.
        Assert.True(Pixels.Count(frame, IsSky, 0, 0, Width, Height / 6) > Width * Height / 12, "the sky shows above");
        Assert.True(Pixels.Count(frame, IsGround, 0, Height * 5 / 6, Width, Height) > Width * Height / 12, "the ground shows below");
    }

    /// <summary>
    /// Every colour that passes here passes IsSky too, so only the separate regions keep character
    /// and sky apart.
    /// </summary>
    private static bool IsTeamBlue(Color c) => c.B > 150 && c.B > c.R + 70 && c.B > c.G + 20;

    private static bool IsSky(Color c) => c.B > c.R + 20 && c.B > 150;

    private static bool IsGround(Color c) => c.R > c.B && c.R > 60 && Math.Abs(c.R - c.G) < 40;
}

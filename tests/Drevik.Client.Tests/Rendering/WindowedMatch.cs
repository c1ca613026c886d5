using Drevik.Client.Match;
using Drevik.Client.Tests.Match;
using Drevik.Engine.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Rendering;

/// <summary>A match scene in a real window, joined as the game joins it; and its frames, saved when asked.</summary>
public static class WindowedMatch
{
    /// <summary>Joins <paramref name="instance"/> in a window of that size and waits in its arena until it has settled.</summary>
    public static MatchHost Enter(RenderFixture fixture, string instance, int width, int height, RenderQuality quality = RenderQuality.Low)
    {
        _ = fixture.Display;
        return MatchSceneTests.Enter(instance, out _,
            new WindowSettings { Width = width, Height = height, Title = "Drevik test", VSync = false, Resizable = false }, quality);
    }

    /// <summary>The window's frame, also saved as <paramref name="name"/>.png where DREVIK_SHOT_DIR points.</summary>
    public static Frame Save(MatchHost match, string name)
    {
        Frame frame = RenderFixture.Capture(match.Host);
        if (Environment.GetEnvironmentVariable("DREVIK_SHOT_DIR") is { Length: > 0 } folder)
            frame.SavePng(Path.Combine(folder, name + ".png"));
        return frame;
    }

    /// <summary>
    /// The own character on the blue side with <paramref name="foes"/> on the red one, spawned at the middle and
    /// looking down at the floor, so nothing of the sky stands behind the crosshair's surroundings.
    /// </summary>
    public static LocalPlayer BlueLookingDown(MatchHost match, params int[] foes)
    {
        match.Deliver(new TeamAssignment { PlayerID = MatchHost.ClientID, TeamID = Teams.Blue });
        foreach (int foe in foes)
            match.Deliver(new TeamAssignment { PlayerID = foe, TeamID = Teams.Red });
        LocalPlayer local = match.SpawnLocal(new Vector3(0, 1, 0));
        local.SetRotation(new Vector3(-50f, 0f, 0f));
        return local;
    }
}

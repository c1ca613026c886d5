using Drevik.Client.Tests.Match;
using Drevik.Engine.Rendering;
using Drevik.Engine.Tests.Rendering;
using Drevik.Protocol.Proto;
using Frame = Drevik.Engine.Resources.Image;

namespace Drevik.Client.Tests.Rendering;

/// <summary>A match scene in a real window, joined as the game joins it; and its frames, saved when asked.</summary>
public static class WindowedMatch
{
    /// <summary>Joins <paramref name="instance"/> and waits in its arena <paramref name="scene"/> until it has settled.</summary>
    public static MatchHost Enter(RenderFixture fixture, string instance, string scene, int width, int height)
    {
        _ = fixture.Display;
        var match = new MatchHost(instance, withPlayerSystem: false, withGround: false, join: false, matchScenes: true,
            window: new WindowSettings { Width = width, Height = height, Title = "Drevik test", VSync = false, Resizable = false });
        match.Deliver(match.Joining());
        for (int i = 0; i < 30 && match.Scene.Name != scene; i++)
            match.Frame();
        match.Frame();
        match.Deliver(new InstanceJoined());
        match.RunUntil(match.Now + 1.5);
        return match;
    }

    /// <summary>The window's frame, also saved as <paramref name="name"/>.png where DREVIK_SHOT_DIR points.</summary>
    public static Frame Save(MatchHost match, string name)
    {
        Frame frame = RenderFixture.Capture(match.Host);
        if (Environment.GetEnvironmentVariable("DREVIK_SHOT_DIR") is { Length: > 0 } folder)
            frame.SavePng(Path.Combine(folder, name + ".png"));
        return frame;
    }
}

using Drevik.Client.Match;
using Drevik.Client.Match.Weapons;
using Drevik.Client.Tests.Rendering;
using Drevik.Engine.Raylib.Tests.Rendering;
using Drevik.Engine.Rendering;
using Drevik.Gameplay;
using Frame = Drevik.Engine.Resources.Image;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The practice ground at each quality level, held against stored frames: the arena, a character at 5 m and at
/// 60 m, a blast. Besides the references, what each level must show is checked on the frames themselves.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class LookRenderTests(RenderFixture fixture)
{
    private const int Width = 640;
    private const int Height = 360;

    // In the open yard along its diagonal, looking toward the far corner.
    private static readonly Vector3 s_eye = new(-25, 0, -25);
    private static readonly Vector3 s_along = Vector3.Normalize(new Vector3(1, 0, 1));
    private static readonly Vector3 s_aside = Vector3.Normalize(new Vector3(1, 0, -1));

    public static TheoryData<RenderQuality> Levels => [RenderQuality.Low, RenderQuality.Medium, RenderQuality.High];

    [Theory]
    [MemberData(nameof(Levels))]
    public void PracticeGround_AtEachLevel_LooksAsItsReferences(RenderQuality level)
    {
        using MatchHost match = WindowedMatch.Enter(fixture, "Tutorial.Practice", Width, Height, level);
        LocalPlayer local = match.SpawnLocal(s_eye);
        local.SetRotation(new Vector3(-2f, -135f, 0f));
        match.Frames(20);
        Frame arena = Capture(match, level, "arena");

        Spawn(match, 30, s_eye + s_along * 5f);
        Frame close = Capture(match, level, "character-5m");

        match.Deliver(new Protocol.Match.DespawnCharacter { ID = 30, Reason = Protocol.Match.DespawnCharacter.DespawnReason.Remove });
        Spawn(match, 31, s_eye + s_along * 60f + new Vector3(0, 3, 0)); // above the crates there, against the far wall
        Frame far = Capture(match, level, "character-60m");

        match.Deliver(new Protocol.Match.DespawnCharacter { ID = 31, Reason = Protocol.Match.DespawnCharacter.DespawnReason.Remove });
        match.Frames(2);
        WeaponEffects.Impact(match.Scene, s_eye + s_along * 7f, Vector3.UnitY, 2f, WeaponEffects.Styles["Carbine"], blast: true);
        match.Frames(3);
        Frame blast = Capture(match, level, "blast");

        // The red character fills much of the middle close by; far away it still shows, and from the medium
        // level on it glows in its team's colour.
        Assert.True(Reds(close) > 60, $"{level}: {Reds(close)} red pixels close by");
        Assert.True(Reds(far) > (level == RenderQuality.Low ? 0 : 12), $"{level}: {Reds(far)} red pixels at 60 m");
        // From the medium level on the blast also lights the ground round it.
        if (level > RenderQuality.Low)
            Assert.True(Brightness(blast) > Brightness(arena) + 3, $"{level}: the blast does not light the view");
    }

    /// <summary>A red character facing the camera.</summary>
    private static void Spawn(MatchHost match, int id, Vector3 position)
    {
        match.Deliver(new Protocol.Match.TeamAssignment { PlayerID = id, TeamID = Teams.Red });
        Protocol.Match.SpawnCharacter spawn = match.SpawnMessage(id, 5, position, "Red" + id);
        spawn.Orientation = new Protocol.Vector2(0, 45);
        match.Deliver(spawn);
        match.Players.Players[id].NamePlate!.Parent!.SetActive(false); // only the figure counts: the plates are red too
        match.Frames(10);
    }

    private static Frame Capture(MatchHost match, RenderQuality level, string view)
    {
        Frame frame = WindowedMatch.Save(match, $"look-{view}-{level}".ToLowerInvariant());
        ReferenceImages.AssertLooksLike(frame, $"{view}-{level}".ToLowerInvariant());
        return frame;
    }

    private static int Reds(Frame frame) => Pixels.Count(frame, c => c.R > 150 && c.R > c.G + 70 && c.R > c.B + 60,
        Width / 6, Height / 6, Width * 5 / 6, Height * 2 / 3);

    private static double Brightness(Frame frame)
    {
        long sum = 0;
        for (int y = Height / 3; y < Height; y++)
        {
            for (int x = Width / 4; x < Width * 3 / 4; x++)
            {
                Color c = frame.GetPixel(x, y);
                sum += c.R + c.G + c.B;
            }
        }
        return sum / (3.0 * (Height * 2 / 3) * (Width / 2));
    }
}

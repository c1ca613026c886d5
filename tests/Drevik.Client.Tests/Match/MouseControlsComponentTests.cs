using Drevik.Client.Match;
using Drevik.Data.Rows;
using Drevik.Engine.Input;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// The desktop controls built alone on a bare arena, driving the local character of the services they are given;
/// no registry, dialogs or loading screen exist, so only the services can hold the controls.
/// </summary>
public sealed class MouseControlsComponentTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void MovementKey_PushesTheServicesCharacter_UnlessTheServicesHoldTheControls(bool blocked, bool moves)
    {
        using var arena = new BareArena(new ConfigRow { MoveForce = 55f, MaxSpeedHorizontal = 100f }, () => blocked);
        arena.Host.Scenes.ActiveScene.CreateObject("Controls").AddComponent(new MouseControls(arena.Services));
        arena.Frames(1);

        arena.Host.Input.Simulated.PressKey(Key.W);
        arena.Frames(5);

        Assert.Equal(moves, arena.Local.Moving);
        Assert.Equal(moves, arena.Local.Rig.Body.Velocity.Z < -0.1f);
    }
}

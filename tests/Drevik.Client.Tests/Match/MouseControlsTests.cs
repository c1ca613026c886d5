/*
 * Drives the local character with simulated keys and mouse input and checks movement, view,
 * jumping, firing and who holds the mouse cursor. Most tests start with Controlled, which builds
 * the controls, runs a frame and then spawns the character, and the spawn locks the cursor.
 * Simulated input takes effect only when a frame runs, so each press, release or move is followed
 * by one. Settings are shared static state, so a test that replaces them puts null back in a
 * finally block.
 */
using Drevik.Client.Match.Cameras;
using Drevik.Client.Match;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Client.Tests.Match.Weapons;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Tests.Match;

/// <summary>The keyboard and the mouse driving the local character through the same calls as the touch controls.</summary>
public sealed class MouseControlsTests
{
    [Theory]
    [InlineData(Key.W, 0f, -1f)]
    [InlineData(Key.S, 0f, 1f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    public void MovementKeys_PushAlongTheView(Key key, float x, float z)
    {
        using var match = new MatchHost();
        LocalPlayer local = Controlled(match);

        match.Host.Input.Simulated.PressKey(key);
        match.Frames(5);

        Vector3 v = Body(local).Velocity;
        Assert.True(local.Moving);
        // Rounding to two decimals first turns tiny drift into zero: 0.004 on the unused axis
        // gives sign 0, as the row expects.
        Assert.Equal(MathF.Sign(x), MathF.Sign(MathF.Round(v.X, 2)));
        Assert.Equal(MathF.Sign(z), MathF.Sign(MathF.Round(v.Z, 2)));

        match.Host.Input.Simulated.ReleaseKey(key);
        match.Frame();
        Assert.False(local.Moving);
    }

    [Fact]
    public void Diagonal_IsNoFasterThanStraight()
    {
        using var match = new MatchHost();
        LocalPlayer local = Controlled(match);
        match.Host.Input.Simulated.PressKey(Key.W);
        match.Host.Input.Simulated.PressKey(Key.D);
        // Just one frame, so the velocity is still the push of a single step and can be compared
        // with force times 0.02.
        match.Frame();

        Vector3 v = Body(local).Velocity;
        float straight = GameData.Config[0].MoveForce * 0.02f;
        // With a force of 50 the straight push is 1.0, while two keys simply added up would give
        // about 1.41 and fail. Y is left out, since only the horizontal push matters.
        Assert.True(new Vector2(v.X, v.Z).Length() <= straight * 1.001f, $"diagonal push {v} beats {straight}");
    }

    [Fact]
    public void Mouse_TurnsTheViewWhileLockedAndPitchStopsShortOfStraightUp()
    {
        using var match = new MatchHost();
        LocalPlayer local = Controlled(match);
        Assert.True(match.Host.Input.CursorLocked, "spawning takes the mouse");

        MoveMouse(match, new Vector2(100, 0));
        float yaw = Euler.FromQuaternion(local.RotateYNode.LocalRotation).Y;
        // Turning right lowers the yaw, and angles are read back between 0 and 360, so the
        // expected value counts down from 360.
        Assert.Equal(360f - 100 * new Client.Services.Settings.KeyBindings().MouseSensitivity, yaw, 0.05f); // right turns right

        // Negative Y is mouse up. The move is far larger than needed, so the pitch ends on its
        // limit.
        MoveMouse(match, new Vector2(0, -5000));
        float pitch = Euler.FromQuaternion(local.CameraNode.Rotation).X;
        Assert.Equal(CameraTurning.MaxPitch, pitch, 0.05f);

        // Tab holds up the scoreboard: it keeps the mouse; Escape lets it go, and Tab takes it back.
        match.Host.Input.Simulated.PressKey(Key.Tab);
        match.Frame();
        match.Host.Input.Simulated.ReleaseKey(Key.Tab);
        match.Frame();
        Assert.True(match.Host.Input.CursorLocked, "holding Tab for the scoreboard lets the mouse go");
        match.Host.Input.Simulated.PressKey(Key.Escape);
        match.Frame();
        match.Host.Input.Simulated.ReleaseKey(Key.Escape);
        match.Frame();
        Assert.False(match.Host.Input.CursorLocked);
        // The cursor is free now, so this movement must leave the view alone.
        MoveMouse(match, new Vector2(100, 0));
        Assert.Equal(yaw, Euler.FromQuaternion(local.RotateYNode.LocalRotation).Y, 0.01f);
        match.Host.Input.Simulated.PressKey(Key.Tab);
        match.Frame();
        Assert.True(match.Host.Input.CursorLocked, "Tab takes the mouse back");
        // The movement made while the cursor was free must not be caught up on when the mouse is
        // taken back.
        Assert.Equal(yaw, Euler.FromQuaternion(local.RotateYNode.LocalRotation).Y, 0.01f);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, -10f)]
    public void Mouse_Up_LooksUp_OrDownWhenInverted(bool inverted, float pitchSign)
    {
        using var match = new MatchHost();
        // Set before the controls are built, so they start out with the inverted setting.
        Client.Services.Settings.Instance = new Client.Services.Settings { InvertY = inverted };
        try
        {
            LocalPlayer local = Controlled(match);

            // Dividing by the sensitivity makes the move worth exactly 10 degrees, whatever the
            // default sensitivity is.
            MoveMouse(match, new Vector2(0, -10 / new Client.Services.Settings.KeyBindings().MouseSensitivity));

            float pitch = Euler.FromQuaternion(local.CameraNode.Rotation).X;
            // A pitch below zero reads back as an angle near 360: 350 becomes -10 here.
            Assert.Equal(pitchSign, pitch > 180 ? pitch - 360 : pitch, 0.05f);
        }
        finally
        {
            // Settings.Instance is static and would otherwise leak into the tests that run
            // afterwards.
            Client.Services.Settings.Instance = null;
        }
    }

    /// <summary>The camera sensitivity setting scales mouse turning as it scales dragging: (setting + 0.5)².</summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0.25f)]
    [InlineData(1f, 2.25f)]
    public void Mouse_TurnsByTheCameraSensitivity(float sensitivity, float scale)
    {
        using var match = new MatchHost();
        Client.Services.Settings.Instance = new Client.Services.Settings { CameraSensitivity = sensitivity };
        try
        {
            LocalPlayer local = Controlled(match);

            // Moving left raises the yaw from zero, so the expected value needs no wrapping around
            // 360. At setting 1 the 40 units turn the view as far as 90 would at setting 0.5.
            MoveMouse(match, new Vector2(-40, 0));

            float yaw = Euler.FromQuaternion(local.RotateYNode.LocalRotation).Y;
            Assert.Equal(40 * new Client.Services.Settings.KeyBindings().MouseSensitivity * scale, yaw, 0.05f);
        }
        finally
        {
            Client.Services.Settings.Instance = null;
        }
    }

    [Fact]
    public void Jump_IsHeldWithSpace()
    {
        using var match = new MatchHost();
        LocalPlayer local = Controlled(match);

        match.Host.Input.Simulated.PressKey(Key.Space);
        match.Frame();

        // The tenth of slack covers what the frame itself may take off the jump speed.
        Assert.True(Body(local).Velocity.Y > GameData.Config[0].JumpForce * 0.9f);
    }

    [Fact]
    public void OpenDialog_StopsTheControlsAndFreesTheMouse()
    {
        using var match = new MatchHost();
        match.AddDialogs();
        LocalPlayer local = Controlled(match);
        // Opened after the spawn has locked the mouse, so the dialog has to release it and not
        // merely keep it from being taken.
        GenericDialog.Create("", "MI_UNKNOWN_ERROR").Show();

        match.Host.Input.Simulated.PressKey(Key.W);
        match.Frames(3);

        Assert.False(local.Moving);
        Assert.Equal(0f, Body(local).Velocity.Z, 0.01f);
        Assert.False(match.Host.Input.CursorLocked);
    }

    [Fact]
    public void ASpawnUnderADialog_TakesTheMouseOnceTheDialogHasGone()
    {
        using var match = new MatchHost();
        DialogManager dialogs = match.AddDialogs();
        match.Scene.CreateObject("Controls").AddComponent(new MouseControls(match.Players.Services));
        // The dialog is up before the character exists, so the lock that normally comes with the
        // spawn has to be put off.
        GenericDialog.Create("", "MI_UNKNOWN_ERROR").Show();
        match.Frame();
        match.SpawnLocal(Vector3.Zero);
        match.Frame();
        Assert.False(match.Host.Input.CursorLocked);

        dialogs.PopDialog();
        // No key or click comes in between: closing the dialog must be enough for the controls to
        // take the mouse.
        match.Frames(3);

        Assert.True(match.Host.Input.CursorLocked);
    }

    [Fact]
    public void LeavingTheMatchScene_GivesTheMouseBack()
    {
        using var match = new MatchHost();
        Controlled(match);
        // Checked first, because the final assertion would prove nothing if the mouse had never
        // been locked.
        Assert.True(match.Host.Input.CursorLocked);
        match.Host.Scenes.Register("Lobby", _ => { });

        match.Host.Scenes.LoadScene("Lobby");

        // No frame runs after the scene change, so the mouse must be released while the old scene
        // is being torn down.
        Assert.False(match.Host.Input.CursorLocked);
    }

    /// <summary>
    /// Fire held down all along: the carbine's last round gives way to the longwire (the empty scattergun passed over),
    /// the longwire's to nothing, and the carbine the server then hands back fires on without a new press.
    /// </summary>
    [Fact]
    public void HeldFire_GoesOnWithTheNextLoadedWeapon_AndWithTheOneHandedBack()
    {
        using var match = new MatchHost();
        match.Scene.CreateObject("Controls").AddComponent(new MouseControls(match.Players.Services));
        match.Frame();
        // Each pair is a weapon and its rounds. The empty scattergun stands between the two loaded
        // weapons, so the switch has to skip it.
        var local = (LocalPlayer)match.SpawnArmed(MatchHost.ClientID, 1, Vector3.Zero, ("carbine", 2), ("scatter", 0), ("longwire", 2));
        match.RunUntil(match.Now + 1);
        int carbine = WeaponHost.Row("carbine").ID, longwire = WeaponHost.Row("longwire").ID;

        match.Host.Input.Simulated.PressMouse(MouseButton.Left);
        match.RunUntil(match.Now + 5);
        // Compares the whole sequence, so an extra shot, a missing one or any shot from the
        // scattergun fails. The button stays down from here until the release further on.
        Assert.Equal([carbine, carbine, longwire, longwire], match.SentOf<Shoot>().Select(shot => shot.WeaponID));
        Assert.Null(local.SelectedWeapon);

        match.Deliver(new CollectWeapon { PlayerID = MatchHost.ClientID, WeaponID = carbine });
        // The weapon is handed over first and its rounds follow in a second message; firing has to
        // resume from these two alone.
        match.Deliver(new ChangeAmmo { PlayerID = MatchHost.ClientID, WeaponID = carbine, Ammo = 60 });
        match.RunUntil(match.Now + 1);
        // Two carbine shots were already sent before, so more than four means at least three new
        // ones.
        Assert.True(match.SentOf<Shoot>().Count(shot => shot.WeaponID == carbine) > 4, "the carbine handed back never fired");

        match.Host.Input.Simulated.ReleaseMouse(MouseButton.Left);
        match.Frame();
        // Counted after the frame that handles the release, so a shot still sent in that frame
        // isn't held against the half second that follows.
        int shots = match.SentOf<Shoot>().Count();
        match.RunUntil(match.Now + 0.5);
        Assert.Equal(shots, match.SentOf<Shoot>().Count());
    }

    /// <summary>
    /// The controls are in place and have run a frame before the character appears, so they see the
    /// spawn happen. On return the cursor is already locked, with no further frame needed.
    /// </summary>
    private static LocalPlayer Controlled(MatchHost match)
    {
        match.Scene.CreateObject("Controls").AddComponent(new MouseControls(match.Players.Services));
        match.Frame();
        return match.SpawnLocal(Vector3.Zero);
    }

    /// <summary>
    /// The simulated mouse takes an absolute position, so the offset is added to the current one.
    /// The frame afterwards lets the controls read the movement; without it two moves would merge
    /// into one.
    /// </summary>
    private static void MoveMouse(MatchHost match, Vector2 by)
    {
        match.Host.Input.Simulated.MoveMouse(match.Host.Input.MousePosition + by);
        match.Frame();
    }

    private static Engine.Physics.Rigidbody Body(Player player) => player.GameObject.GetRequiredComponent<Engine.Physics.Rigidbody>();
}

using Drevik.Client.Match.Cameras;
using Drevik.Client.Match.Weapons;
using Drevik.Client.Services;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;

namespace Drevik.Client.Match;

/// <summary>
/// The desktop controls: the movement keys push the local character every fixed step, jump is held, the
/// mouse turns the view while the cursor is locked. They call the same operations the touch controls do, on the
/// local character of the services they are given, and hold still while the services say the controls are held.
/// </summary>
public sealed class MouseControls(MatchServices services) : Component
{
    private static Settings.KeyBindings Keys => Settings.Instance?.Keys ?? s_defaults;

    private static readonly Settings.KeyBindings s_defaults = new();

    private LocalPlayer? Local => services.LocalPlayer();

    private bool IsBlocked => services.IsInputBlocked();

    /// <summary>The weapon in hand when fire was pressed: after a weapon change by hand the player presses again.</summary>
    private Weapon? m_firing;

    /// <summary>The weapon fired dry gave way: whichever comes into hand next takes over the held fire.</summary>
    private bool m_firingFollows;

    /// <summary>A loading screen or dialog was in the way the last frame.</summary>
    private bool m_wasBlocked;

    protected override void Update()
    {
        Settings.KeyBindings keys = Keys;
        // The key also holds up the scoreboard, so it only ever takes the mouse; Escape lets it go.
        if (keys.ToggleCursor.WasPressed(Input))
            Input.CursorLocked = true;
        if (Input.GetKeyDown(Key.Escape))
            Input.CursorLocked = false;
        if (IsBlocked)
        {
            // A dialog needs the pointer.
            Input.CursorLocked = false;
            m_wasBlocked = true;
            return;
        }
        DebugKeys();
        if (Local is not { } local)
            return;
        // The first spawn usually comes under the loading screen: back in the arena, the mouse looks around again.
        if (m_wasBlocked)
        {
            m_wasBlocked = false;
            Input.CursorLocked = true;
        }
        // Clicking into the arena takes the mouse for looking around; that click fires nothing.
        if (!Input.CursorLocked && Input.GetMouseButtonDown(MouseButton.Left))
        {
            Input.CursorLocked = true;
            return;
        }
        if (!Input.CursorLocked)
        {
            (m_firing, m_firingFollows) = (null, false);
            return;
        }
        if (keys.Jump.IsHeld(Input))
            local.Jump();
        Combat(local, keys);
        Vector2 mouse = Input.MouseDelta * (keys.MouseSensitivity * CameraTurning.SensitivityScale);
        // Moving the mouse up looks up (down, inverted); moving it right turns right, which is a negative yaw.
        bool inverted = Settings.Instance?.InvertY == true;
        CameraTurning.Rotate(new Vector2(inverted ? mouse.Y : -mouse.Y, -mouse.X));
    }

    protected override void FixedUpdate()
    {
        if (Local is not { } local)
            return;
        Vector2 stick = IsBlocked ? Vector2.Zero : Stick(Keys);
        local.Moving = stick != Vector2.Zero;
        if (local.Moving)
            local.Move(stick);
    }

    protected override void OnEnable() => PlayerSystem.OnSpawnPlayer += OnSpawnPlayer;

    protected override void OnDisable()
    {
        PlayerSystem.OnSpawnPlayer -= OnSpawnPlayer;
        if (Local is { } local)
            local.Moving = false;
        // The menus after the match need the pointer.
        Input.CursorLocked = false;
    }

    /// <summary>The own character appearing is the moment to take the mouse for looking around.</summary>
    private void OnSpawnPlayer(Player player)
    {
        if (player is LocalPlayer && !IsBlocked)
            Input.CursorLocked = true;
    }

    /// <summary>Fire while held, the hook on its press, weapons by slot keys, the next and previous keys and the wheel.</summary>
    private void Combat(LocalPlayer local, Settings.KeyBindings keys)
    {
        if (keys.Fire.WasPressed(Input))
            (m_firing, m_firingFollows) = (local.SelectedWeapon, false);
        if (keys.Fire.WasReleased(Input) || !keys.Fire.IsHeld(Input))
            (m_firing, m_firingFollows) = (null, false);
        if (m_firingFollows && local.SelectedWeapon != null)
            m_firing = local.SelectedWeapon;
        if (m_firing is { } firing && firing == local.SelectedWeapon)
        {
            local.ShootWeapon();
            // Fired dry, it gave way to the next weapon (or the one the server hands back): the held fire goes on with it.
            m_firingFollows = local.SelectedWeapon != firing;
        }
        if (keys.Hook.WasPressed(Input))
            local.ShootHook();

        if (!local.IsObserved)
            return;
        for (int slot = 0; slot < keys.WeaponSlots.Length; slot++)
        {
            if (keys.WeaponSlots[slot].WasPressed(Input))
                WeaponSlots.Choose(local, slot);
        }
        float wheel = Input.MouseScroll.Y;
        if (keys.NextWeapon.WasPressed(Input) || wheel < 0f)
            WeaponSlots.Cycle(local, 1);
        if (keys.PreviousWeapon.WasPressed(Input) || wheel > 0f)
            WeaponSlots.Cycle(local, -1);
    }

    /// <summary>The movement keys as a stick: x right, y forward, never longer than 1.</summary>
    private Vector2 Stick(Settings.KeyBindings keys)
    {
        var stick = new Vector2(
            (keys.Right.IsHeld(Input) ? 1 : 0) - (keys.Left.IsHeld(Input) ? 1 : 0),
            (keys.Forward.IsHeld(Input) ? 1 : 0) - (keys.Back.IsHeld(Input) ? 1 : 0));
        return stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
    }

    private void DebugKeys()
    {
        bool shift = Input.GetKey(Key.LeftShift);
        if (shift && Input.GetKeyDown(Key.R))
            MatchSystem.DebugStartOrEndMatch();
        if (!shift && Input.GetKeyDown(Key.K) && Local is { } local)
        {
            // Asks the server to kill the own character.
            services.Session.Send(new HealthChange
            {
                TargetPlayer = services.Session.ClientID,
                SourcePlayer = services.Session.ClientID,
                Delta = int.MinValue,
                Weapon = local.SelectedWeapon?.Data.ID,
            }, Channel.Type.Reliable);
        }
        if (shift && Input.GetKeyDown(Key.Right))
            PlayerSystem.Instance?.ObserveNext(1);
        if (shift && Input.GetKeyDown(Key.Left))
            PlayerSystem.Instance?.ObserveNext(-1);
    }
}

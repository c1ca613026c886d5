/*
 * Checks the rules for changing a binding on Settings.KeyBindings, where actions are addressed by
 * name through Get, ConflictOf and Rebind. Rebind gives the wanted binding to one action and hands
 * that action's old binding to whichever action held it, returning that action's name or null. The
 * later tests cover slots missing from the file, the reset, and the way through SettingsFile and
 * back.
 */
using Drevik.Client.Services;
using Drevik.Engine.Input;

namespace Drevik.Client.Tests.Services;

/// <summary>Rebinding the actions: swaps on conflict, reset to defaults, and how the settings file keeps them.</summary>
public sealed class KeyBindingRulesTests
{
    [Theory]
    // A free key: only the action changes.
    [InlineData("Fire", "F", null, null)]
    [InlineData("Jump", "PadSouth", null, null)]
    [InlineData("Forward", "MouseMiddle", null, null)]
    // A key another action uses: the two trade bindings.
    [InlineData("Fire", "MouseRight", "Hook", "MouseLeft")]
    [InlineData("Forward", "S", "Back", "W")]
    [InlineData("Weapon7", "E", "NextWeapon", "Digit7")]
    [InlineData("ToggleCursor", "Space", "Jump", "Tab")]
    // The action's own binding again is no conflict.
    [InlineData("Hook", "MouseRight", null, null)]
    public void Rebind_SwapsWithTheActionThatUsedTheBinding(string action, string binding, string? swapped, string? swappedGets)
    {
        var keys = new Settings.KeyBindings();
        // Parse gives null for an unknown name, so a misspelt test row fails here instead of
        // rebinding to nothing.
        InputBinding wanted = InputBinding.Parse(binding)!.Value;

        // ConflictOf only looks and must be asked first, as Rebind resolves the very conflict it
        // reports. For Fire to MouseRight both name Hook, which then holds Fire's old MouseLeft.
        Assert.Equal(swapped, keys.ConflictOf(action, wanted));
        Assert.Equal(swapped, keys.Rebind(action, wanted));

        Assert.Equal(wanted, keys.Get(action));
        if (swapped != null)
            Assert.Equal(swappedGets, keys.Get(swapped).ToString());
        // No two actions ever share a binding.
        Assert.Equal(Settings.KeyBindings.Actions.Count, Settings.KeyBindings.Actions.Select(a => keys.Get(a)).Distinct().Count());
    }

    [Fact]
    public void Rebind_RefusesNothingAndUnknownActions()
    {
        var keys = new Settings.KeyBindings();

        // A default InputBinding stands for no binding; an action cannot be unbound this way.
        Assert.Throws<ArgumentException>(() => keys.Rebind("Fire", default));
        Assert.Throws<ArgumentException>(() => keys.Rebind("Dance", InputBinding.Of(Key.F)));
        // The refused call must leave the action as it was.
        Assert.Equal(InputBinding.Of(MouseButton.Left), keys.Fire);
    }

    [Fact]
    public void Rebind_AWeaponSlotTheFileLeftOut_GivesTheSwappedActionItsDefault()
    {
        // The file's list replaces the default one, so with one entry given, Weapon2 to Weapon7
        // have no binding.
        Settings.KeyBindings keys = SettingsFile.Parse("""{"Keys":{"WeaponSlots":["Digit1"]}}""")!.Keys;
        Assert.Null(keys.Get("Weapon3"));

        // Space belongs to Jump, but Weapon3 has no binding to trade for it. Jump therefore gets
        // Digit3, the default of Weapon3, and is not left empty.
        Assert.Equal("Jump", keys.Rebind("Weapon3", InputBinding.Of(Key.Space)));

        Assert.Equal(InputBinding.Of(Key.Space), keys.Get("Weapon3"));
        // Setting the third slot of a one-entry list also fills the second, which takes its own
        // default.
        Assert.Equal(InputBinding.Of(Key.Digit2), keys.Get("Weapon2"));
        Assert.Equal(InputBinding.Of(Key.Digit3), keys.Jump);
    }

    [Fact]
    public void ResetToDefaults_BringsEveryActionBackAndKeepsTheMouseSpeed()
    {
        var keys = new Settings.KeyBindings { MouseSensitivity = 0.4f };
        // Three kinds of change to undo: a swap that also moves Hook, a gamepad button on a slot,
        // and a slot list cut down to one entry.
        keys.Rebind("Fire", InputBinding.Of(MouseButton.Right));
        keys.Rebind("Weapon1", InputBinding.Of(GamepadButton.North));
        keys.WeaponSlots = [InputBinding.Of(Key.Z)];

        keys.ResetToDefaults();

        var defaults = new Settings.KeyBindings();
        Assert.All(Settings.KeyBindings.Actions, action => Assert.Equal(defaults.Get(action), keys.Get(action)));
        // Mouse speed is no action, so the reset leaves it alone.
        Assert.Equal(0.4f, keys.MouseSensitivity);
    }

    [Fact]
    public void Rebound_RoundTripsThroughTheFile()
    {
        var settings = new Settings();
        settings.Keys.Rebind("Jump", InputBinding.Of(GamepadButton.South));
        settings.Keys.Rebind("Forward", InputBinding.Of(MouseButton.Forward));
        // E was NextWeapon's, so this swap changes two actions. Comparing all actions below covers
        // the one that was not named here too.
        settings.Keys.Rebind("Hook", InputBinding.Of(Key.E));

        Settings.KeyBindings read = SettingsFile.Parse(SettingsFile.Serialize(settings))!.Keys;

        Assert.All(Settings.KeyBindings.Actions, action => Assert.Equal(settings.Keys.Get(action), read.Get(action)));
    }

    [Theory]
    [InlineData("""{"Keys":{"Jump":"PadNorth","Forward":"Up"}}""", "PadNorth", "Up")]
    // Names that mean nothing keep the defaults, and the rest of the file is still read.
    [InlineData("""{"Keys":{"Jump":"PadNone","Forward":"Sideways"},"InvertY":true}""", "Space", "W")]
    [InlineData("""{"Keys":{"Jump":"Pad","Forward":3},"InvertY":true}""", "Space", "W")]
    public void Parse_GamepadButtonsAndUnknownNames(string json, string jump, string forward)
    {
        Settings settings = SettingsFile.Parse(json)!;

        // "PadNone" and a bare "Pad" are refused like any unknown name, and so is a number.
        Assert.Equal((jump, forward), (settings.Keys.Jump.ToString(), settings.Keys.Forward.ToString()));
    }
}

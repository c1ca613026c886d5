/*
 * Checks how key and mouse names in the settings JSON become InputBinding values and go back
 * again. Parse and Serialize are called on strings, so no file is touched. A single binding with
 * an unusable value falls back to its default, while an unusable weapon slot is left out of the
 * list.
 */
using Drevik.Client.Services;
using Drevik.Engine.Input;

namespace Drevik.Client.Tests.Services;

/// <summary>The fire, hook and weapon controls as the settings file stores them.</summary>
public sealed class InputBindingTests
{
    [Theory]
    [InlineData("""{"Keys":{"Fire":"F","Hook":"MouseMiddle"}}""", "F", "MouseMiddle")]
    [InlineData("""{"Keys":{"Fire":"MouseRight","Hook":"LeftShift"}}""", "MouseRight", "LeftShift")]
    [InlineData("""{"Keys":{"Fire":"Trigger","Hook":7}}""", "MouseLeft", "MouseRight")]   // names that mean nothing keep the defaults
    [InlineData("""{"Keys":{}}""", "MouseLeft", "MouseRight")]
    public void Parse_BindsKeysOrMouseButtons(string json, string fire, string hook)
    {
        Settings settings = SettingsFile.Parse(json)!;

        // ToString gives the name the file uses, so expected values can be written as in the JSON.
        Assert.Equal(fire, settings.Keys.Fire.ToString());
        Assert.Equal(hook, settings.Keys.Hook.ToString());
        // Everything else of the file is still read.
        Assert.Equal(InputBinding.Of(Key.W), settings.Keys.Forward);
    }

    [Fact]
    public void Parse_WeaponSlotsDropWhatMeansNothing()
    {
        Settings settings = SettingsFile.Parse("""{"Keys":{"WeaponSlots":["Z","Nope","MouseSide"]}}""")!;

        // Dropping "Nope" closes the gap: MouseSide moves from the third slot to the second.
        Assert.Equal(["Z", "MouseSide"], settings.Keys.WeaponSlots.Select(b => b.ToString()));
    }

    [Fact]
    public void Bindings_RoundTripThroughTheFile()
    {
        var settings = new Settings();
        settings.Keys.Fire = InputBinding.Of(Key.J);
        // A list of one slot must come back as one, not filled up to the default seven.
        settings.Keys.WeaponSlots = [InputBinding.Of(MouseButton.Forward)];

        Settings read = SettingsFile.Parse(SettingsFile.Serialize(settings))!;

        Assert.Equal(InputBinding.Of(Key.J), read.Keys.Fire);
        Assert.Equal([InputBinding.Of(MouseButton.Forward)], read.Keys.WeaponSlots);
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Drevik.Engine.Input;

namespace Drevik.Client.Services;

/// <summary>
/// A control bound to a key, a mouse button or a gamepad button, stored as the key's name ("F", "Digit1"), as
/// "Mouse" and the button's name ("MouseLeft", "MouseRight") or as "Pad" and the gamepad button's ("PadSouth").
/// </summary>
[JsonConverter(typeof(InputBinding.Converter))]
public readonly record struct InputBinding
{
    private const string MousePrefix = "Mouse";
    private const string PadPrefix = "Pad";

    private InputBinding(Key? key, MouseButton? button, GamepadButton? pad) => (Key, Button, Pad) = (key, button, pad);

    public Key? Key { get; }

    public MouseButton? Button { get; }

    /// <summary>A button on any connected gamepad.</summary>
    public GamepadButton? Pad { get; }

    /// <summary>Bound to something: false only for what a stored name that means nothing reads as.</summary>
    public bool IsBound => Key != null || Button != null || Pad != null;

    public static InputBinding Of(Key key) => new(key, null, null);

    public static InputBinding Of(MouseButton button) => new(null, button, null);

    public static InputBinding Of(GamepadButton pad) => new(null, null, pad);

    /// <summary>The binding a stored name means, or none for a name that is no key, mouse button or gamepad button.</summary>
    public static InputBinding? Parse(string text)
    {
        if (text.StartsWith(PadPrefix, StringComparison.Ordinal)
            && Enum.TryParse(text[PadPrefix.Length..], ignoreCase: false, out GamepadButton pad) && Enum.IsDefined(pad)
            && pad != GamepadButton.None)
            return Of(pad);
        if (text.StartsWith(MousePrefix, StringComparison.Ordinal)
            && Enum.TryParse(text[MousePrefix.Length..], ignoreCase: false, out MouseButton button) && Enum.IsDefined(button))
            return Of(button);
        if (Enum.TryParse(text, ignoreCase: false, out Key key) && Enum.IsDefined(key))
            return Of(key);
        return null;
    }

    /// <summary>The first key, mouse button or gamepad button that went down this frame, if any.</summary>
    public static InputBinding? PressedIn(InputState input)
    {
        foreach (Engine.Input.Key key in Enum.GetValues<Engine.Input.Key>())
        {
            if (key != Engine.Input.Key.None && input.GetKeyDown(key))
                return Of(key);
        }
        foreach (MouseButton button in Enum.GetValues<MouseButton>())
        {
            if (input.GetMouseButtonDown(button))
                return Of(button);
        }
        foreach (GamepadButton pad in Enum.GetValues<GamepadButton>())
        {
            if (pad != GamepadButton.None && Of(pad).WasPressed(input))
                return Of(pad);
        }
        return null;
    }

    public bool IsHeld(InputState input) =>
        Key is { } key ? input.GetKey(key) : Button is { } button ? input.GetMouseButton(button) : AnyPad(input.GetGamepadButton);

    public bool WasPressed(InputState input) =>
        Key is { } key ? input.GetKeyDown(key) : Button is { } button ? input.GetMouseButtonDown(button) : AnyPad(input.GetGamepadButtonDown);

    public bool WasReleased(InputState input) =>
        Key is { } key ? input.GetKeyUp(key) : Button is { } button ? input.GetMouseButtonUp(button) : AnyPad(input.GetGamepadButtonUp);

    public override string ToString() =>
        Key is { } key ? key.ToString() : Button is { } button ? MousePrefix + button : Pad is { } pad ? PadPrefix + pad : "";

    private bool AnyPad(Func<int, GamepadButton, bool> state)
    {
        if (Pad is not { } pad)
            return false;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            if (state(i, pad))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Reads and writes the stored name. A name that means nothing reads as unbound, and the control keeps its
    /// default: one mistyped binding must not cost the player the rest of the settings file.
    /// </summary>
    public sealed class Converter : JsonConverter<InputBinding>
    {
        public override InputBinding Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            string? text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (text != null && Parse(text) is { } binding)
                return binding;
            reader.Skip();
            Engine.Log.Warning($"The control binding {text ?? "(not a name)"} is no key, mouse button or gamepad button; the default stays.");
            return default;
        }

        public override void Write(Utf8JsonWriter writer, InputBinding value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Drevik.Engine.Input;

namespace Drevik.Client.Services;

/// <summary>
/// A control bound to a key or a mouse button, stored as the key's name ("F", "Digit1") or as "Mouse" and the
/// button's name ("MouseLeft", "MouseRight").
/// </summary>
[JsonConverter(typeof(InputBinding.Converter))]
public readonly record struct InputBinding
{
    private const string MousePrefix = "Mouse";

    private InputBinding(Key? key, MouseButton? button) => (Key, Button) = (key, button);

    public Key? Key { get; }

    public MouseButton? Button { get; }

    /// <summary>Bound to something: false only for what a stored name that means nothing reads as.</summary>
    public bool IsBound => Key != null || Button != null;

    public static InputBinding Of(Key key) => new(key, null);

    public static InputBinding Of(MouseButton button) => new(null, button);

    /// <summary>The binding a stored name means, or none for a name that is neither a key nor a mouse button.</summary>
    public static InputBinding? Parse(string text)
    {
        if (text.StartsWith(MousePrefix, StringComparison.Ordinal)
            && Enum.TryParse(text[MousePrefix.Length..], ignoreCase: false, out MouseButton button) && Enum.IsDefined(button))
            return Of(button);
        if (Enum.TryParse(text, ignoreCase: false, out Key key) && Enum.IsDefined(key))
            return Of(key);
        return null;
    }

    public bool IsHeld(InputState input) =>
        Key is { } key ? input.GetKey(key) : Button is { } button && input.GetMouseButton(button);

    public bool WasPressed(InputState input) =>
        Key is { } key ? input.GetKeyDown(key) : Button is { } button && input.GetMouseButtonDown(button);

    public bool WasReleased(InputState input) =>
        Key is { } key ? input.GetKeyUp(key) : Button is { } button && input.GetMouseButtonUp(button);

    public override string ToString() => Key is { } key ? key.ToString() : Button is { } button ? MousePrefix + button : "";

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
            Engine.Log.Warning($"The control binding {text ?? "(not a name)"} is neither a key nor a mouse button; the default stays.");
            return default;
        }

        public override void Write(Utf8JsonWriter writer, InputBinding value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}

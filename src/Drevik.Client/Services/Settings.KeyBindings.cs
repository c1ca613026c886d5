using System.Text.Json.Serialization;
using Drevik.Engine.Input;

namespace Drevik.Client.Services;

public sealed partial class Settings
{
    /// <summary>The desktop controls, stored by key name ("W", "Space").</summary>
    public sealed class KeyBindings
    {
        [JsonConverter(typeof(JsonStringEnumConverter<Key>))]
        public Key Forward { get; set; } = Key.W;

        [JsonConverter(typeof(JsonStringEnumConverter<Key>))]
        public Key Back { get; set; } = Key.S;

        [JsonConverter(typeof(JsonStringEnumConverter<Key>))]
        public Key Left { get; set; } = Key.A;

        [JsonConverter(typeof(JsonStringEnumConverter<Key>))]
        public Key Right { get; set; } = Key.D;

        [JsonConverter(typeof(JsonStringEnumConverter<Key>))]
        public Key Jump { get; set; } = Key.Space;

        /// <summary>Locks the cursor for mouse look, or frees it.</summary>
        [JsonConverter(typeof(JsonStringEnumConverter<Key>))]
        public Key ToggleCursor { get; set; } = Key.Tab;

        /// <summary>Degrees the view turns per pixel of mouse movement.</summary>
        public float MouseSensitivity { get; set; } = 0.15f;
    }
}

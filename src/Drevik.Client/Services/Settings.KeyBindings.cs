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

        private InputBinding m_fire = InputBinding.Of(MouseButton.Left);
        private InputBinding m_hook = InputBinding.Of(MouseButton.Right);
        private InputBinding m_nextWeapon = InputBinding.Of(Key.E);
        private InputBinding m_previousWeapon = InputBinding.Of(Key.Q);
        private InputBinding[] m_weaponSlots = [.. Enumerable.Range(0, 7).Select(i => InputBinding.Of(Key.Digit1 + i))];

        /// <summary>Fires the weapon in hand while held.</summary>
        public InputBinding Fire { get => m_fire; set => m_fire = value.IsBound ? value : m_fire; }

        /// <summary>Shoots the hook, or lets it go.</summary>
        public InputBinding Hook { get => m_hook; set => m_hook = value.IsBound ? value : m_hook; }

        /// <summary>The next held weapon into hand (the mouse wheel does the same).</summary>
        public InputBinding NextWeapon { get => m_nextWeapon; set => m_nextWeapon = value.IsBound ? value : m_nextWeapon; }

        public InputBinding PreviousWeapon { get => m_previousWeapon; set => m_previousWeapon = value.IsBound ? value : m_previousWeapon; }

        /// <summary>The held weapons in the order the weapon bar shows them: the first binding takes the first one.</summary>
        public InputBinding[] WeaponSlots
        {
            get => m_weaponSlots;
            set => m_weaponSlots = value?.Where(binding => binding.IsBound).ToArray() ?? m_weaponSlots;
        }
    }
}

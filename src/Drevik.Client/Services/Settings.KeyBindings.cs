using Drevik.Engine.Input;

namespace Drevik.Client.Services;

public sealed partial class Settings
{
    /// <summary>
    /// The desktop controls, stored by name ("W", "MouseLeft", "PadSouth"). A stored name that means nothing keeps
    /// the control's default. Every action has a binding of its own: rebinding to one another action uses swaps them.
    /// </summary>
    public sealed class KeyBindings
    {
        public const int WeaponSlotCount = 7;

        private InputBinding m_forward = InputBinding.Of(Key.W);
        private InputBinding m_back = InputBinding.Of(Key.S);
        private InputBinding m_left = InputBinding.Of(Key.A);
        private InputBinding m_right = InputBinding.Of(Key.D);
        private InputBinding m_jump = InputBinding.Of(Key.Space);
        private InputBinding m_toggleCursor = InputBinding.Of(Key.Tab);
        private InputBinding m_fire = InputBinding.Of(MouseButton.Left);
        private InputBinding m_hook = InputBinding.Of(MouseButton.Right);
        private InputBinding m_nextWeapon = InputBinding.Of(Key.E);
        private InputBinding m_previousWeapon = InputBinding.Of(Key.Q);
        private InputBinding[] m_weaponSlots = [.. Enumerable.Range(0, WeaponSlotCount).Select(i => InputBinding.Of(Key.Digit1 + i))];

        public InputBinding Forward { get => m_forward; set => m_forward = value.IsBound ? value : m_forward; }

        public InputBinding Back { get => m_back; set => m_back = value.IsBound ? value : m_back; }

        public InputBinding Left { get => m_left; set => m_left = value.IsBound ? value : m_left; }

        public InputBinding Right { get => m_right; set => m_right = value.IsBound ? value : m_right; }

        public InputBinding Jump { get => m_jump; set => m_jump = value.IsBound ? value : m_jump; }

        /// <summary>Locks the cursor for mouse look, or frees it.</summary>
        public InputBinding ToggleCursor { get => m_toggleCursor; set => m_toggleCursor = value.IsBound ? value : m_toggleCursor; }

        /// <summary>Degrees the view turns per pixel of mouse movement.</summary>
        public float MouseSensitivity { get; set; } = 0.15f;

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

        /// <summary>The rebindable actions by name, in the order the rebinding screen lists them.</summary>
        public static IReadOnlyList<string> Actions { get; } =
        [
            nameof(Forward), nameof(Back), nameof(Left), nameof(Right), nameof(Jump), nameof(Fire), nameof(Hook),
            nameof(NextWeapon), nameof(PreviousWeapon), .. Enumerable.Range(1, WeaponSlotCount).Select(SlotAction),
            nameof(ToggleCursor),
        ];

        /// <summary>The binding of one of <see cref="Actions"/>; none for a weapon slot the file left out.</summary>
        public InputBinding? Get(string action) => action switch
        {
            nameof(Forward) => Forward,
            nameof(Back) => Back,
            nameof(Left) => Left,
            nameof(Right) => Right,
            nameof(Jump) => Jump,
            nameof(ToggleCursor) => ToggleCursor,
            nameof(Fire) => Fire,
            nameof(Hook) => Hook,
            nameof(NextWeapon) => NextWeapon,
            nameof(PreviousWeapon) => PreviousWeapon,
            _ => SlotIndex(action) is int slot && slot < m_weaponSlots.Length ? m_weaponSlots[slot] : null,
        };

        /// <summary>The action other than <paramref name="action"/> that uses a binding, if any.</summary>
        public string? ConflictOf(string action, InputBinding binding) =>
            Actions.FirstOrDefault(other => other != action && Get(other) == binding);

        /// <summary>
        /// Binds an action. A binding another action already uses is swapped: that action takes this one's old
        /// binding, so no action is ever left without a control, and the player need not first free the binding
        /// elsewhere. Returns the action swapped with, if any.
        /// </summary>
        public string? Rebind(string action, InputBinding binding)
        {
            if (!binding.IsBound || !Actions.Contains(action))
                throw new ArgumentException($"No binding of {binding} to {action}");
            string? other = ConflictOf(action, binding);
            if (other != null)
            {
                // A weapon slot the file left out hands over its default; should that be the very binding, the
                // other action takes its own default.
                var defaults = new KeyBindings();
                InputBinding given = Get(action) ?? defaults.Get(action)!.Value;
                Set(other, given == binding ? defaults.Get(other)!.Value : given);
            }
            Set(action, binding);
            return other;
        }

        /// <summary>Every action back to its default binding; the mouse speed stays.</summary>
        public void ResetToDefaults()
        {
            var defaults = new KeyBindings();
            foreach (string action in Actions)
                Set(action, defaults.Get(action)!.Value);
        }

        private static string SlotAction(int number) => "Weapon" + number;

        private static int? SlotIndex(string action) =>
            action.StartsWith("Weapon", StringComparison.Ordinal) && int.TryParse(action.AsSpan(6), out int number)
                && number >= 1 && number <= WeaponSlotCount ? number - 1 : null;

        private void Set(string action, InputBinding binding)
        {
            switch (action)
            {
                case nameof(Forward): Forward = binding; break;
                case nameof(Back): Back = binding; break;
                case nameof(Left): Left = binding; break;
                case nameof(Right): Right = binding; break;
                case nameof(Jump): Jump = binding; break;
                case nameof(ToggleCursor): ToggleCursor = binding; break;
                case nameof(Fire): Fire = binding; break;
                case nameof(Hook): Hook = binding; break;
                case nameof(NextWeapon): NextWeapon = binding; break;
                case nameof(PreviousWeapon): PreviousWeapon = binding; break;
                default:
                    int slot = SlotIndex(action)!.Value;
                    if (slot >= m_weaponSlots.Length)
                        m_weaponSlots = [.. m_weaponSlots, .. Enumerable.Range(m_weaponSlots.Length, slot + 1 - m_weaponSlots.Length)
                            .Select(i => new KeyBindings().m_weaponSlots[i])];
                    m_weaponSlots[slot] = binding;
                    break;
            }
        }
    }
}

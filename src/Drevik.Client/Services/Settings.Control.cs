namespace Drevik.Client.Services;

public sealed partial class Settings
{
    /// <summary>
    /// One touch control's stored layout. Every value is optional: an absent one falls back to the control's
    /// authored default, so a control that only changed its mode keeps its authored place and size.
    /// </summary>
    public sealed class Control
    {
        public bool? Enabled { get; set; }

        /// <summary>The anchored screen position.</summary>
        public float? X { get; set; }

        public float? Y { get; set; }

        /// <summary>0 or 1; nonzero makes the joystick follow the touch and enables the turning area inside a control.</summary>
        public int? Mode { get; set; }

        /// <summary>Size factor; 1 when absent.</summary>
        public float? Scale { get; set; }
    }
}

namespace Drevik.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the next fixed step: Δv = F / m × dt.</summary>
    Force,
    /// <summary>Units per second squared, over the next fixed step, ignoring mass: Δv = a × dt.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once: Δv = J / m.</summary>
    Impulse,
    /// <summary>Units per second, at once, ignoring mass: Δv = v.</summary>
    VelocityChange,
}

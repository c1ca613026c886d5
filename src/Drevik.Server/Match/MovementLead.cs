namespace Drevik.Server.Match;

/// <summary>
/// How far a character's samples have run ahead of the most the motor allows, summed over its recent moves and
/// never below zero, sideways, upward and downward. Samples are rounded to 1/64 unit, so an honest character may
/// seem to lead by two roundings, never by more: the rounding of a position undoes itself at the next sample, a
/// cheat's gain does not.
/// </summary>
public readonly record struct MovementLead(float Sideways, float Rise, float Fall)
{
    /// <summary>Within what rounding explains.</summary>
    public bool IsExplained => Sideways <= MovementEnvelope.Quantum && Rise <= MovementEnvelope.Quantum && Fall <= MovementEnvelope.Quantum;
}

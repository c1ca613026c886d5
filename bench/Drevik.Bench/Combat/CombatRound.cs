namespace Drevik.Bench.Combat;

/// <summary>One round of the combat benchmark: the cost in the idle match and in the firing one, and the shots fired.</summary>
public readonly record struct CombatRound(double Idle, double Firing, int Shots);

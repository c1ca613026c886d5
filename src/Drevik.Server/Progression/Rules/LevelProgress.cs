namespace Drevik.Server.Progression.Rules;

/// <summary>
/// Where a total of experience stands: the level, the experience gained inside it, and what the level needs in
/// all to reach the next one (null at the top level).
/// </summary>
public readonly record struct LevelProgress(int Level, long XP, long? Requirement);

namespace Drevik.GameData.Arenas;

/// <summary>The match modes an arena layout is built for.</summary>
/// <remarks>The bits match the game mode bits of the match rules, so an instance's rules can be tested
/// against an arena with a plain mask.</remarks>
[Flags]
public enum ArenaModes
{
    None = 0,
    FFA = 1,
    CTF = 2,
    TDM = 4,
}

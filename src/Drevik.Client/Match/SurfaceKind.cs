namespace Drevik.Client.Match;

/// <summary>What an arena material is made of, by its name: the detail its surfaces get.</summary>
public enum SurfaceKind
{
    Concrete,
    Brick,
    Metal,
    Wood,
    Water,
}

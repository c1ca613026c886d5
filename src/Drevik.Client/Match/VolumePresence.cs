namespace Drevik.Client.Match;

/// <summary>Whether something is inside a volume, step by step, and whether it just came in or just left.</summary>
public struct VolumePresence
{
    public bool Inside { get; private set; }

    /// <summary>This step's inside; returns whether it came in and whether it left.</summary>
    public (bool Entered, bool Left) Update(bool inside)
    {
        bool was = Inside;
        Inside = inside;
        return (inside && !was, was && !inside);
    }
}

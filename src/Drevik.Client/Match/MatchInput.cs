namespace Drevik.Client.Match;

/// <summary>
/// Whether the match controls are held back: while a loading screen covers the scene or a dialog is open,
/// no control moves the character and no movement is reported.
/// </summary>
public static class MatchInput
{
    private static readonly List<Func<bool>> s_blockers = [];

    public static bool IsBlocked
    {
        get
        {
            foreach (Func<bool> blocking in s_blockers)
            {
                if (blocking())
                    return true;
            }
            return false;
        }
    }

    /// <summary>Adds something that can hold the controls back, such as the loading screens or the dialogs.</summary>
    public static void AddBlocker(Func<bool> blocking)
    {
        if (!s_blockers.Contains(blocking))
            s_blockers.Add(blocking);
    }

    public static void RemoveBlocker(Func<bool> blocking) => s_blockers.Remove(blocking);
}

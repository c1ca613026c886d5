using Drevik.Client.UI;

namespace Drevik.Client.Match;

/// <summary>
/// Whether the match controls are held back: while a loading screen covers the scene, a dialog is open or a
/// view (the search for the next match) lies over it, no control moves the character and no movement is reported.
/// </summary>
public static class MatchInput
{
    public static bool IsBlocked => LoadingScreen.IsShowing || DialogManager.Instance is { IsAnyDialogActive: true }
        || ViewManager.Instance is { IsAnyViewActive: true };
}

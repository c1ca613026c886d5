using Drevik.Client.UI;

namespace Drevik.Client.Match;

/// <summary>
/// Whether the match controls are held back: while a loading screen covers the scene or a dialog is open, no
/// control moves the character and no movement is reported.
/// </summary>
public static class MatchInput
{
    public static bool IsBlocked => LoadingScreen.IsShowing || DialogManager.Instance is { IsAnyDialogActive: true };
}

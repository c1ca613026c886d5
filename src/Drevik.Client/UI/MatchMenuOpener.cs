using Drevik.Engine;

namespace Drevik.Client.UI;

/// <summary>Opens the match menu on the back action while nothing else is over the match.</summary>
public sealed class MatchMenuOpener : Component
{
    protected override void Update()
    {
        if (LoadingScreen.IsShowing || DialogManager.Instance is not { IsAnyDialogActive: false }
            || ViewManager.Instance is { IsAnyViewActive: true })
            return;
        if (UIRoot.TakeBackPress())
            MatchMenuDialog.Create().Show();
    }
}

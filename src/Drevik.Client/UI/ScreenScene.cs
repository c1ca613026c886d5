using System.Numerics;
using Drevik.Engine;

namespace Drevik.Client.UI;

/// <summary>
/// The screen objects of a user-interface scene: the view manager with its views under it and the dialog manager
/// with its dialogs, every screen built inactive until shown. Every such scene has the generic dialog and the
/// connection dialogs, so a lost connection can be told whatever scene the player is in, and the rewards and
/// level-up dialogs, which the server's messages open anywhere.
/// </summary>
public static class ScreenScene
{
    /// <summary>The dialogs every user-interface scene has.</summary>
    public static IReadOnlyList<Template> SharedDialogs { get; } =
        [GenericDialog.Template, ConnectionStatusDialog.Template, UpdateDialog.Template, RewardsDialog.Template, LevelUpDialog.Template];

    public static (ViewManager Views, DialogManager Dialogs) Create(Scene scene, IEnumerable<Template> views, IEnumerable<Template> dialogs)
    {
        ViewManager viewManager = scene.CreateObject("Views").AddComponent(new ViewManager());
        foreach (Template view in views)
            scene.Instantiate(view, viewManager.Transform);
        var indicator = new Spinner("loading indicator").Pin(new Vector2(0.5f), new Vector2(140, 140));
        DialogManager dialogManager = scene.CreateObject("Dialogs").AddComponent(new DialogManager(indicator));
        foreach (Template dialog in SharedDialogs.Concat(dialogs).Distinct())
            scene.Instantiate(dialog, dialogManager.Transform);
        return (viewManager, dialogManager);
    }
}

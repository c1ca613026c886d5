using Drevik.Engine;

namespace Drevik.Client.UI;

/// <summary>The server wants a newer build than this one; all the player can do is quit and update.</summary>
public sealed class UpdateDialog : MessageDialog
{
    public const string TemplateName = "Dialogs/UpdateDialog";
    public const string TitleText = "MT_UPDATE_REQUIRED";
    public const string DescriptionText = "MI_UPDATE_REQUIRED_DESC";
    public const string QuitText = "MB_QUIT";

    public UpdateDialog() : base("UpdateDialog")
    {
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new UpdateDialog());

    public static UpdateDialog Create()
    {
        var dialog = GetInstance<UpdateDialog>();
        dialog.Prepare(TitleText, DescriptionText, QuitText, () => GameHost.Current.Quit());
        return dialog;
    }
}

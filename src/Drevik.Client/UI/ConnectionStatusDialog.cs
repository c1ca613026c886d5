using Drevik.Engine;

namespace Drevik.Client.UI;

/// <summary>What became of the connection: lost, refused, full, under maintenance, or matchmaking stopped.</summary>
public sealed class ConnectionStatusDialog : MessageDialog
{
    public const string TemplateName = "Dialogs/ConnectionStatusDialog";

    public ConnectionStatusDialog() : base("ConnectionStatusDialog")
    {
    }

    public static Template Template { get; } = CreateTemplate(TemplateName, () => new ConnectionStatusDialog());

    /// <summary>
    /// The dialog ready to show with a title text id, a description (a text id or the server's own words) and, when
    /// given, a button whose press runs <paramref name="action"/>.
    /// </summary>
    public static ConnectionStatusDialog Create(string title, string description, string? button = null, Action? action = null)
    {
        var dialog = GetInstance<ConnectionStatusDialog>();
        dialog.Prepare(title, description, button, action);
        return dialog;
    }
}

namespace Drevik.Server.Progression;

/// <summary>What the account grains take from the server's settings.</summary>
public sealed record ProgressionOptions
{
    /// <summary>Development grants are obeyed.</summary>
    public bool Debug { get; init; }
}

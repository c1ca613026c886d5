using System.Text.RegularExpressions;

namespace Drevik.Server.Content;

/// <summary>
/// The app version a data set is published for; it names a folder below the content root, so it may only be a
/// plain name such as 1.4.0 or 1.4.0-beta.
/// </summary>
public static partial class ContentVersion
{
    public static bool IsValid(string version) => Pattern().IsMatch(version) && !version.Contains("..");

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,63}$")]
    private static partial Regex Pattern();
}

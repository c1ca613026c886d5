namespace Drevik.Client.Match;

/// <summary>The model name at the end of an item row's resource path ("Customization/Hooks/Talon" names "Talon").</summary>
public static class ModelNames
{
    public static string Of(string? resource) => resource == null ? "" : resource[(resource.LastIndexOf('/') + 1)..];
}

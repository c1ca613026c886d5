using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A picture for a bundle, found by the bundle's ID.</summary>
public sealed class BundleDescRow : BaseRow
{
    public string? IDText;
    [Resource("Sprites/Bundles")]
    public string? Icon;
}

using Drevik.Data.Tables;

namespace Drevik.Data.Rows;

/// <summary>A kind of customization item; exactly one slot (with the same ID) accepts it.</summary>
public sealed class ItemTypeRow : BaseRow
{
    public string? IDText;
    [Resource("Resources/Prefabs/Buttons")]
    public string? ButtonPrefab;
}

namespace Drevik.Data.Tables;

/// <summary>
/// The cell names a resource below <see cref="Root"/>: the stored text becomes root + "/" + cell, with every
/// "Resources/" removed.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResourceAttribute(string root) : Attribute
{
    public string Root { get; } = root;
}

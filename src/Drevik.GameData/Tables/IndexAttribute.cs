namespace Drevik.Data.Tables;

/// <summary>Marks a text field as an ID by which other tables refer to the row (as <c>IDText</c> is).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class IndexAttribute : Attribute;

namespace Drevik.Data.Tables;

/// <summary>References in this column may stay unresolved without an error.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalAttribute : Attribute;

using System.Collections.Concurrent;
using System.Reflection;

namespace Drevik.Data.Tables;

/// <summary>One table of a data facade: its static array field, element type, sources and layout.</summary>
internal sealed record TableDeclaration(FieldInfo Field, Type ElementType, SourceAttribute[] Sources, bool Transposed)
{
    private static readonly ConcurrentDictionary<Type, TableDeclaration[]> s_facades = new();

    /// <summary>The element type's static OnAfterLoad(rows), when it declares one.</summary>
    public MethodInfo? TableHook { get; } = ElementType.GetMethod("OnAfterLoad",
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
        [ElementType.MakeArrayType()]);

    /// <summary>The tables of a facade in declaration order: its public static fields.</summary>
    /// <exception cref="DataTableException">A table field is not an array.</exception>
    public static TableDeclaration[] Of(Type facade) => s_facades.GetOrAdd(facade, type => [.. Declare(type)]);

    private static IEnumerable<TableDeclaration> Declare(Type facade)
    {
        IEnumerable<FieldInfo> fields = facade.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral)
            .OrderBy(f => f.MetadataToken);
        foreach (FieldInfo field in fields)
        {
            if (!field.FieldType.IsArray)
            {
                throw new DataTableException(field.Name + " is not an array");
            }

            Type elementType = field.FieldType.GetElementType()!;
            SourceAttribute[] sources = [.. field.GetCustomAttributes<SourceAttribute>()];
            if (sources.Length == 0)
            {
                sources = [new SourceAttribute(field.Name, elementType)];
            }

            yield return new TableDeclaration(field, elementType, sources, field.IsDefined(typeof(TransposedAttribute)));
        }
    }

    /// <summary>Every file name (with ".csv") the facade's tables read.</summary>
    public static IEnumerable<string> FileNames(Type facade) =>
        Of(facade).SelectMany(table => table.Sources).Select(source => source.File + ".csv");
}

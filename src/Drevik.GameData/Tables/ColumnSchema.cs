/*
 * Works out once, in the constructor, what a field's type and attributes mean for loading, so that
 * the row loop can ask for ready answers. Classify splits the field type into a shape and a value
 * type; whether the column is a reference, whether it may be blank and whether it gets a reader
 * follow from that pair. Plain values are stored by the Reader while rows are read, but references
 * are stored by SetReferences after all tables are loaded. Schema faults, such as a resource
 * column that is not text, throw from the constructor.
 */
using System.Reflection;

namespace Drevik.Data.Tables;

/// <summary>What the loader knows of one column: the field it fills, how to read it and which checks apply.</summary>
internal sealed class ColumnSchema
{
    private readonly MethodInfo? m_collectionAdd;
    private readonly Lazy<Action<BaseRow, object?>> m_set;
    private readonly Lazy<Func<BaseRow, object?>> m_get;

    public ColumnSchema(FieldInfo field)
    {
        Field = field;
        Key = field.GetCustomAttribute<ColumnAttribute>()?.Key ?? field.Name;
        (Shape, ValueType) = Classify(field.FieldType);
        // Decided on the value type, so an array or collection of rows is a reference just as a
        // single row field is.
        IsReference = typeof(BaseRow).IsAssignableFrom(ValueType);
        // True where a blank cell or a missing column is accepted without an error: int gives
        // false, while string, int?, int[] and row fields give true.
        Nullable = Shape != ColumnShape.Scalar || IsReference || !ValueType.IsValueType;
        IsId = field.Name == "IDText" || field.IsDefined(typeof(IndexAttribute));
        Optional = field.IsDefined(typeof(OptionalAttribute));
        OptionalColumn = field.IsDefined(typeof(OptionalColumnAttribute));
        Unique = field.IsDefined(typeof(UniqueAttribute));
        ResourceRoot = field.GetCustomAttribute<ResourceAttribute>()?.Root;
        Less = field.GetCustomAttribute<LessAttribute>()?.Field;
        Greater = field.GetCustomAttribute<GreaterAttribute>()?.Field;
        Range = field.GetCustomAttribute<RangeAttribute>();

        if (ResourceRoot != null && field.FieldType != typeof(string))
        {
            throw new DataTableException($"Resource column {field.Name} of {field.DeclaringType?.Name} is not text");
        }

        // A row is found by its ID rather than parsed, and CellReader.For throws for a type that
        // has no parser.
        if (!IsReference)
        {
            Reader = CellReader.For(field, Shape, ValueType);
        }

        // Made on first use, because the Reader stores plain values through the field itself and a
        // column may need neither delegate.
        m_set = new Lazy<Action<BaseRow, object?>>(() => FieldAccess.Setter(field));
        m_get = new Lazy<Func<BaseRow, object?>>(() => FieldAccess.Getter(field));
        // Looked up here so that a collection without a fitting Add fails with the schema, not
        // later while references are being connected.
        if (Shape == ColumnShape.Collection && IsReference)
        {
            m_collectionAdd = field.FieldType.GetMethod("Add", [ValueType])
                ?? throw new DataTableException($"Collection column {field.Name} has no Add({ValueType.Name})");
        }
    }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    public string Key { get; }

    public ColumnShape Shape { get; }

    /// <summary>The scalar type: the field's own type, the element type, or the type inside the nullable.</summary>
    public Type ValueType { get; }

    public bool IsReference { get; }

    public bool Nullable { get; }

    public bool IsId { get; }

    public bool Optional { get; }

    public bool OptionalColumn { get; }

    public bool Unique { get; }

    public string? ResourceRoot { get; }

    public string? Less { get; }

    public string? Greater { get; }

    /// <summary>The bounds a numeric value must keep, or none.</summary>
    public RangeAttribute? Range { get; }

    /// <summary>How the cell becomes the value; null for references, which are connected after loading.</summary>
    public CellReader? Reader { get; }

    public string FieldTypeName => TypeNames.Of(Field.FieldType);

    public string ValueTypeName => TypeNames.Of(ValueType);

    public void Set(BaseRow row, object? value) => m_set.Value(row, value);

    public object? Get(BaseRow row) => m_get.Value(row);

    /// <summary>Stores the rows a reference resolved to, as the field's own shape; the list is not kept.</summary>
    public void SetReferences(BaseRow row, List<BaseRow> targets)
    {
        // The caller clears and refills the list for the next reference, so the rows are copied
        // out of it. IDs that were not found have no entry: for "a;b;c" with b unknown, the field
        // gets two rows, a then c, without a gap.
        switch (Shape)
        {
            case ColumnShape.Array:
                // Row arrays are covariant, so the typed array fills as a BaseRow[].
                var array = (BaseRow[])Array.CreateInstanceFromArrayType(Field.FieldType, targets.Count);
                targets.CopyTo(array);
                Set(row, array);
                break;
            case ColumnShape.Collection:
                object collection = Activator.CreateInstance(Field.FieldType)!;
                foreach (BaseRow target in targets)
                {
                    m_collectionAdd!.Invoke(collection, [target]);
                }

                Set(row, collection);
                break;
            default:
                // A scalar field can hold one row, so any other count stores null; Connect calls
                // this for a scalar when it found exactly one.
                Set(row, targets.Count == 1 ? targets[0] : null);
                break;
        }
    }

    /// <summary>
    /// Gives Array and int for int[], OptionalScalar and int for int?, Collection and int for a
    /// List of int, and Scalar and int for int itself.
    /// </summary>
    private static (ColumnShape, Type) Classify(Type type)
    {
        if (type == typeof(string))
        {
            return (ColumnShape.Scalar, type);
        }

        if (type.IsArray)
        {
            return (ColumnShape.Array, type.GetElementType()!);
        }

        Type? inner = System.Nullable.GetUnderlyingType(type);
        if (inner != null)
        {
            return (ColumnShape.OptionalScalar, inner);
        }

        Type? collection = type.GetInterfaces()
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
        // Collections are created through Activator, hence the public parameterless constructor. A
        // type without one falls through to Scalar and then needs a parser for the type as a
        // whole.
        if (collection != null && type.GetConstructor(Type.EmptyTypes) != null)
        {
            return (ColumnShape.Collection, collection.GetGenericArguments()[0]);
        }

        return (ColumnShape.Scalar, type);
    }
}

using System.Reflection;

namespace Drevik.Data.Tables;

/// <summary>Parses a cell into a field of one shape: a value, an optional value, an array or a collection of them.</summary>
/// <remarks>
/// One reader for every value type rather than one generic reader per type: each generic instantiation would
/// be compiled on first use, and in a fresh process those compilations cost more than the reading.
/// </remarks>
internal sealed class CellReader
{
    /// <summary>Elements of a list cell are separated by ";" or line feeds, and not trimmed.</summary>
    public static readonly char[] ElementSeparators = [';', '\n'];

    private readonly FieldInfo m_field;
    private readonly ColumnShape m_shape;
    private readonly Type m_valueType;
    private readonly Func<string, object> m_parse;
    private readonly MethodInfo? m_add;

    private CellReader(FieldInfo field, ColumnShape shape, Type valueType)
    {
        m_field = field;
        m_shape = shape;
        m_valueType = valueType;
        m_parse = ValueParsers.For(valueType);
        if (shape == ColumnShape.Collection)
        {
            m_add = field.FieldType.GetMethod("Add", [valueType])
                ?? throw new DataTableException($"Collection column {field.Name} has no Add({valueType.Name})");
        }
    }

    /// <summary>Hears of each element of a list cell that the parser refuses.</summary>
    public interface IRefusals
    {
        void Refused(string element, int index);
    }

    /// <exception cref="DataTableException">No parser is known for the value type.</exception>
    public static CellReader For(FieldInfo field, ColumnShape shape, Type valueType) => new(field, shape, valueType);

    /// <summary>The exceptions by which parsers refuse text.</summary>
    public static bool Refuses(Exception e) => e is FormatException or OverflowException or ArgumentException;

    /// <summary>
    /// Reads the cell into the row. A scalar the parser refuses throws what the parser threw; a list reports
    /// each element it refuses to <paramref name="refused"/> and goes on: in an array the element keeps its slot
    /// with the default value, from a collection it is left out.
    /// </summary>
    public void Read(BaseRow row, string cell, IRefusals refused)
    {
        switch (m_shape)
        {
            case ColumnShape.Array:
                m_field.SetValue(row, ReadArray(cell, refused));
                break;
            case ColumnShape.Collection:
                m_field.SetValue(row, ReadCollection(cell, refused));
                break;
            default:
                m_field.SetValue(row, m_parse(cell));
                break;
        }
    }

    private Array ReadArray(string cell, IRefusals refused)
    {
        string[] elements = cell.Split(ElementSeparators);
        var values = Array.CreateInstance(m_valueType, elements.Length);
        for (int e = 0; e < elements.Length; e++)
        {
            try
            {
                values.SetValue(m_parse(elements[e]), e);
            }
            catch (Exception ex) when (Refuses(ex))
            {
                refused.Refused(elements[e], e);
            }
        }

        return values;
    }

    private object ReadCollection(string cell, IRefusals refused)
    {
        string[] elements = cell.Split(ElementSeparators);
        object values = Activator.CreateInstance(m_field.FieldType)!;
        for (int e = 0; e < elements.Length; e++)
        {
            object value;
            try
            {
                value = m_parse(elements[e]);
            }
            catch (Exception ex) when (Refuses(ex))
            {
                refused.Refused(elements[e], e);
                continue;
            }

            m_add!.Invoke(values, BindingFlags.DoNotWrapExceptions, null, [value], null);
        }

        return values;
    }
}

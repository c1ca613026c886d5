using System.Reflection;

namespace Drevik.Data.Tables;

/// <summary>Parses a cell into a field of one value type, typed all the way so nothing is boxed.</summary>
internal abstract class CellReader
{
    /// <summary>Elements of a list cell are separated by ";" or line feeds, and not trimmed.</summary>
    public static readonly char[] ElementSeparators = [';', '\n'];

    /// <summary>Hears of each element of a list cell that the parser refuses.</summary>
    public interface IRefusals
    {
        void Refused(string element, int index);
    }

    /// <summary>
    /// Reads the cell into the row. A scalar the parser refuses throws what the parser threw; a list reports
    /// each element it refuses to <paramref name="refused"/> and goes on.
    /// </summary>
    public abstract void Read(BaseRow row, string cell, IRefusals refused);

    public static CellReader For(FieldInfo field, ColumnShape shape, Type valueType)
    {
        Type reader = shape switch
        {
            ColumnShape.Scalar => typeof(ScalarReader<>).MakeGenericType(valueType),
            ColumnShape.OptionalScalar => typeof(OptionalReader<>).MakeGenericType(valueType),
            ColumnShape.Array => typeof(ArrayReader<>).MakeGenericType(valueType),
            _ => typeof(CollectionReader<,>).MakeGenericType(field.FieldType, valueType),
        };
        try
        {
            return (CellReader)Activator.CreateInstance(reader, field)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is DataTableException inner)
        {
            throw inner;
        }
    }

    /// <summary>The exceptions by which parsers refuse text.</summary>
    public static bool Refuses(Exception e) => e is FormatException or OverflowException or ArgumentException;

    private sealed class ScalarReader<T>(FieldInfo field) : CellReader
    {
        private readonly Func<string, T> m_parse = ValueParsers.For<T>();
        private readonly Action<BaseRow, T> m_set = FieldAccess.Setter<T>(field);

        public override void Read(BaseRow row, string cell, IRefusals refused) => m_set(row, m_parse(cell));
    }

    private sealed class OptionalReader<T>(FieldInfo field) : CellReader
        where T : struct
    {
        private readonly Func<string, T> m_parse = ValueParsers.For<T>();
        private readonly Action<BaseRow, T?> m_set = FieldAccess.Setter<T?>(field);

        public override void Read(BaseRow row, string cell, IRefusals refused) => m_set(row, m_parse(cell));
    }

    /// <summary>An element the parser refuses keeps its slot with the default value.</summary>
    private sealed class ArrayReader<T>(FieldInfo field) : CellReader
    {
        private readonly Func<string, T> m_parse = ValueParsers.For<T>();
        private readonly Action<BaseRow, T[]> m_set = FieldAccess.Setter<T[]>(field);

        public override void Read(BaseRow row, string cell, IRefusals refused)
        {
            string[] elements = cell.Split(ElementSeparators);
            var values = new T[elements.Length];
            for (int e = 0; e < elements.Length; e++)
            {
                try
                {
                    values[e] = m_parse(elements[e]);
                }
                catch (Exception ex) when (Refuses(ex))
                {
                    refused.Refused(elements[e], e);
                }
            }

            m_set(row, values);
        }
    }

    /// <summary>An element the parser refuses is left out.</summary>
    private sealed class CollectionReader<TCollection, T>(FieldInfo field) : CellReader
        where TCollection : ICollection<T>, new()
    {
        private readonly Func<string, T> m_parse = ValueParsers.For<T>();
        private readonly Action<BaseRow, TCollection> m_set = FieldAccess.Setter<TCollection>(field);

        public override void Read(BaseRow row, string cell, IRefusals refused)
        {
            string[] elements = cell.Split(ElementSeparators);
            var values = new TCollection();
            for (int e = 0; e < elements.Length; e++)
            {
                try
                {
                    values.Add(m_parse(elements[e]));
                }
                catch (Exception ex) when (Refuses(ex))
                {
                    refused.Refused(elements[e], e);
                }
            }

            m_set(row, values);
        }
    }
}

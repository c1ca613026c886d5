/*
 * Turns the parsed records of one source into typed rows, with the first record as the header. The
 * constructor finds the position of each schema column and prepares the ID map; ReadRows then
 * creates each row, reads its cells, checks order and ranges, and runs the row's hook. IDs and
 * references go into the owning DataTable, which connects them after all tables are loaded. Bad
 * values are logged and reading goes on, while a missing required column throws and ends the load.
 */
using System.Globalization;

namespace Drevik.Data.Tables;

public sealed partial class DataTable
{
    /// <summary>Reads the records of one source into rows.</summary>
    private sealed class SourceReader : CellReader.IRefusals
    {
        /// <summary>
        /// Stands for a column already counted and found without repeats. Being non-null, it keeps
        /// CheckUnique from counting again on each row; it is shared, so it must stay empty.
        /// </summary>
        private static readonly Dictionary<string, int> s_noRepeats = [];

        private readonly DataTable m_table;
        private readonly RowSchema m_schema;
        private readonly Type m_elementType;
        private readonly List<string[]> m_records;
        private readonly string m_filename;
        /// <summary>
        /// Runs parallel to the schema's columns; -1 marks a column whose key is not in the header.
        /// </summary>
        private readonly int[] m_positions;
        private readonly Dictionary<string, int>?[] m_uniqueCounts;
        /// <summary>
        /// Set with m_rowNumber just before a cell is read, because Refused is handed just the
        /// element and its index but must log the column and row too.
        /// </summary>
        private ColumnSchema? m_column;
        private int m_rowNumber;

        public SourceReader(DataTable table, RowSchema schema, Type elementType, List<string[]> records,
            string filename)
        {
            m_table = table;
            m_schema = schema;
            m_elementType = elementType;
            m_records = records;
            m_filename = filename;

            string[] header = records[0];
            m_positions = [.. schema.Columns.Select(c => Array.IndexOf(header, c.Key))];
            m_uniqueCounts = new Dictionary<string, int>?[schema.Columns.Length];
            if (schema.Columns.Any(c => c.IsId))
            {
                // The map belongs to the element type, so several sources of one table share it,
                // and TryAdd keeps the IDs of earlier sources. It must exist before rows are read,
                // since RegisterId looks it up without a check.
                table.m_idMap.TryAdd(elementType, new IdMap());
                table.m_idMap[elementType].Reserve(records.Count - 1);
            }
        }

        private string RowTypeName => m_schema.RowType.Name;

        public Array ReadRows()
        {
            // Row arrays are covariant, so the typed array fills as a BaseRow[].
            var rows = (BaseRow[])Array.CreateInstance(m_elementType, m_records.Count - 1);
            // Starts after the header, so record i becomes rows[i - 1]; a source with just a
            // header gives an empty array.
            for (int i = 1; i < m_records.Count; i++)
            {
                BaseRow row = m_schema.CreateRow();
                row.OnBeforeLoad();
                string[] record = m_records[i];
                // Counts from 1 with the header as row 1, so the first data row is reported as row
                // 2. In a transposed table this is the column number in the file.
                int rowNumber = i + 1;
                for (int c = 0; c < m_schema.Columns.Length; c++)
                {
                    ReadCell(row, c, record, rowNumber);
                }

                // Runs after all cells are read, as a bound may stand in a later column, and
                // before CheckRanges, so it compares the values as read and not those pulled into
                // range.
                CheckOrder(row, rowNumber);
                CheckRanges(row, rowNumber);
                rows[i - 1] = row;
                // The hook sees values already pulled into range, but reference fields are not
                // connected yet.
                row.OnAfterLoad();
            }

            return rows;
        }

        private void ReadCell(BaseRow row, int c, string[] record, int rowNumber)
        {
            ColumnSchema column = m_schema.Columns[c];
            int position = m_positions[c];
            if (position < 0)
            {
                // A missing int column throws unless it is marked OptionalColumn; a missing
                // string, int? or list column leaves the field as the constructor or OnBeforeLoad
                // set it.
                if (!column.Nullable && !column.OptionalColumn)
                {
                    throw new DataTableException("Missing a required column '" + column.Name + "' of type '"
                        + column.Field.FieldType.FullName + "' in " + RowTypeName + " (" + m_filename + ")");
                }

                return;
            }

            string cell = record[position];
            // The ID is the cell's exact text, untrimmed and taken before the blank check below. A
            // row with several ID columns is registered under each of them.
            if (column.IsId)
            {
                m_table.RegisterId(m_elementType, cell, row);
            }

            // Whitespace alone counts as blank. The field keeps its value, and the uniqueness
            // check is skipped.
            if (string.IsNullOrWhiteSpace(cell))
            {
                if (!column.Nullable)
                {
                    m_table.LogError("Missing {0} (Type: '{1}' Column: '{2}' Row: {3} File:'{4}')",
                        column.FieldTypeName, RowTypeName, column.Name, rowNumber, m_filename);
                }

                return;
            }

            ReadValue(row, column, cell, rowNumber);

            if (column.ResourceRoot != null)
            {
                // Overwrites the text ReadValue stored with a path: root "Resources/Icons" and
                // cell "sword" give "Icons/sword".
                column.Set(row, (column.ResourceRoot + "/" + cell).Replace("Resources/", ""));
            }

            // Compares cell texts rather than parsed values, so "1" and "01" count as different.
            if (column.Unique)
            {
                CheckUnique(c, position, cell, rowNumber);
            }
        }

        private void ReadValue(BaseRow row, ColumnSchema column, string cell, int rowNumber)
        {
            if (column.IsReference)
            {
                // The target row may not be loaded yet, so just the ID text is queued. Connect
                // tells a list from a single reference by which of Ids and Id is null.
                bool list = column.Shape is ColumnShape.Array or ColumnShape.Collection;
                m_table.m_references.Add(list
                    ? new Ref(column, row, null, cell.Split(CellReader.ElementSeparators), m_filename, rowNumber)
                    : new Ref(column, row, cell, null, m_filename, rowNumber));
                return;
            }

            try
            {
                (m_column, m_rowNumber) = (column, rowNumber);
                // A refused scalar throws before the field is set, so the field keeps its value.
                // Refused list elements are reported through Refused instead and do not throw.
                column.Reader!.Read(row, cell, this);
            }
            catch (Exception e) when (CellReader.Refuses(e))
            {
                m_table.LogError("Failed to parse '{0}' as {1} (Type: '{2}' Column: '{3}' Row: {4} File:'{5}')",
                    cell, column.ValueTypeName, RowTypeName, column.Name, rowNumber, m_filename);
            }
        }

        public void Refused(string element, int index) =>
            m_table.LogError("Failed to parse '{0}' as {1} (Type: '{2}' Column: '{3}' Row: {4} Element: {5}) File:'{6}'",
                element, m_column!.ValueTypeName, RowTypeName, m_column.Name, m_rowNumber, index, m_filename);

        private void CheckUnique(int c, int position, string cell, int rowNumber)
        {
            // Counts the whole column at its first non-blank cell and keeps the result for the
            // rows that follow.
            Dictionary<string, int>? counts = m_uniqueCounts[c] ??= CountRepeats(position);
            ColumnSchema column = m_schema.Columns[c];
            // Logs one error for each other occurrence of the text: a value found three times
            // gives two errors on each of its three rows. A text without repeats defaults to 1 and
            // logs nothing.
            for (int n = 1; n < counts.GetValueOrDefault(cell, 1); n++)
            {
                m_table.LogError("Value '{0}' must be unique in {1} (Type: '{2}' Column: '{3}' Row: {4} File:'{5}')",
                    cell, column.FieldTypeName, RowTypeName, column.Name, rowNumber, m_filename);
            }
        }

        /// <summary>How often each repeated text occurs in the column, header included; empty when none repeats.</summary>
        private Dictionary<string, int> CountRepeats(int position)
        {
            // Borrowed from the table and still holding the texts of the last column checked, so
            // it must be cleared first.
            HashSet<string> seen = m_table.m_seen;
            seen.Clear();
            Dictionary<string, int>? repeated = null;
            foreach (string[] record in m_records)
            {
                string cell = record[position];
                if (!seen.Add(cell))
                {
                    repeated ??= [];
                    // The first occurrence was not counted, hence the default of 1: the second
                    // makes 2, the third 3.
                    repeated[cell] = repeated.GetValueOrDefault(cell, 1) + 1;
                }
            }

            return repeated ?? s_noRepeats;
        }

        private void CheckOrder(BaseRow row, int rowNumber)
        {
            for (int c = 0; c < m_schema.Columns.Length; c++)
            {
                ColumnSchema column = m_schema.Columns[c];
                // An absent value is not checked, but an absent upper bound is an error, because
                // Compare then gives 1. Equal values fail too. Both fields need the same type, as
                // CompareTo on built-in numbers throws for another one.
                if (m_schema.LessThan[c] is { } upper && column.Get(row) is { } small
                    && !(Compare(small, upper.Get(row)) < 0))
                {
                    m_table.LogError("Field {0} must be less than {1} (Type: '{2}' Column: '{3}' Row: {4} File:'{5}')",
                        column.Name, upper.Name, RowTypeName, column.Name, rowNumber, m_filename);
                }

                // Here an absent lower bound passes, since Compare gives 1 for it; equal values
                // still fail.
                if (m_schema.GreaterThan[c] is { } lower && column.Get(row) is { } large
                    && !(Compare(large, lower.Get(row)) > 0))
                {
                    m_table.LogError(
                        "Field {0} must be greater than {1} (Type: '{2}' Column: '{3}' Row: {4} File:'{5}')",
                        column.Name, lower.Name, RowTypeName, column.Name, rowNumber, m_filename);
                }
            }
        }

        /// <summary>
        /// Every number read is finite, and inside its column's range where it has one; a number that is not is
        /// logged and pulled into the range (0 or the range's floor for one that is not finite).
        /// </summary>
        private void CheckRanges(BaseRow row, int rowNumber)
        {
            foreach (ColumnSchema column in m_schema.Columns)
            {
                // Lists are not checked, nor are absent optional values; references drop out
                // because a row is not a number.
                if (column.Shape is not (ColumnShape.Scalar or ColumnShape.OptionalScalar)
                    || column.Get(row) is not { } value || !IsNumber(value))
                {
                    continue;
                }

                // One double comparison serves all number types; whole numbers beyond 2^53 may be
                // rounded for it.
                double number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                double? fixedNumber = null;
                // Must come before the range test: NaN is neither below Min nor above Max and
                // would pass as in range.
                if (!double.IsFinite(number))
                {
                    m_table.LogError("Field {0} must be a finite number (Type: '{1}' Column: '{2}' Row: {3} File:'{4}')",
                        column.Name, RowTypeName, column.Name, rowNumber, m_filename);
                    fixedNumber = column.Range?.Min ?? 0;
                }
                else if (column.Range is { } range && (number < range.Min || number > range.Max))
                {
                    m_table.LogError(
                        "Field {0} must lie between {1} and {2} (Type: '{3}' Column: '{4}' Row: {5} File:'{6}')",
                        column.Name, range.Min, range.Max, RowTypeName, column.Name, rowNumber, m_filename);
                    // Both bounds are allowed values: with a range of 1 to 10, 10 passes and 12 is
                    // logged and stored as 10.
                    fixedNumber = Math.Clamp(number, range.Min, range.Max);
                }

                if (fixedNumber is { } inRange)
                {
                    // A boxed double cannot be stored in an int field, so it is converted back
                    // first. ValueType is the type inside a nullable, which ChangeType can convert
                    // to and an int? field accepts.
                    column.Set(row, Convert.ChangeType(inRange, column.ValueType, CultureInfo.InvariantCulture));
                }
            }
        }

        /// <summary>
        /// Enums, bools and decimals give false, so CheckRanges passes over them.
        /// </summary>
        private static bool IsNumber(object value) =>
            value is float or double or int or long or short or byte or uint or ulong or ushort or sbyte;

        /// <summary>An absent other value counts as smaller than any present one.</summary>
        private static int Compare(object value, object? other) =>
            other == null ? 1 : ((IComparable)value).CompareTo(other);
    }
}

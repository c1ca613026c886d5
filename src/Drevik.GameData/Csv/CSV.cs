/*
 * Turns CSV text into rows of equal length and writes rows back out in the same dialect. Parsing
 * takes two passes: CountColumns scans the first record to fix the width, then a Reader walks the
 * whole text, jumping from one special character to the next. ReadAll drives that walk and calls
 * StartField, EndField and EndRecord at the boundaries; they share the start of the current field
 * and flags that last for one field or one record. Writing keeps no such state, since AppendCell
 * decides from the cell alone whether to quote it.
 */
using System.Buffers;
using System.Globalization;
using System.Text;

namespace Drevik.Data.Csv;

/// <summary>
/// Reader and writer of the comma-separated dialect our tables are written in: "," between fields, quotes
/// around fields that hold separators or line ends, doubled quotes inside them. No header handling, no comments.
/// </summary>
public static class CSV
{
    private static readonly SearchValues<char> s_special = SearchValues.Create(",\"\r\n");

    [Flags]
    public enum Options
    {
        Default = 0,
        /// <summary>
        /// White space is stripped only until a quote appears in the record; later fields keep
        /// theirs, so a record of a, then quoted b, then c with a blank before it yields "a", "b"
        /// and " c".
        /// </summary>
        Trim = 1,
        /// <summary>
        /// Keeps records whose cells are all empty, including the one that follows a final line
        /// end: "a\n" then gives two rows instead of one.
        /// </summary>
        PreserveEmptyRows = 2,
    }

    /// <summary>Splits <paramref name="text"/> into records of cells, all as long as the first record.</summary>
    public static List<string[]> Parse(string text, Options options = Options.Default)
    {
        int columns = CountColumns(text);
        var reader = new Reader(text, columns, options);
        return reader.ReadAll();
    }

    /// <summary>The number of fields in the first record; an empty text counts as one column.</summary>
    public static int CountColumns(string text)
    {
        int count = 1;
        bool inQuotes = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inQuotes)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        i++;
                    }
                    else
                    {
                        inQuotes = false;
                    }
                }
            }
            else if (c == '"')
            {
                inQuotes = true;
            }
            else if (c == ',')
            {
                count++;
            }
            else if (c is '\n' or '\r')
            {
                // Only a line end outside quotes ends the record, so a blank first line makes the
                // whole table one column wide.
                break;
            }
        }

        return count;
    }

    /// <summary>
    /// Writes rows of values as CSV, as many columns as the first row has; values are written in the invariant
    /// culture and absent values as empty cells.
    /// </summary>
    public static string Write(IReadOnlyList<IReadOnlyList<object?>> values)
    {
        if (values.Count == 0)
        {
            return "";
        }

        int columns = values[0].Count;
        var text = new StringBuilder();
        for (int r = 0; r < values.Count; r++)
        {
            if (r > 0)
            {
                text.Append('\n');
            }

            IReadOnlyList<object?> row = values[r];
            for (int c = 0; c < columns; c++)
            {
                if (c > 0)
                {
                    text.Append(',');
                }

                // A short row still gets its separators: with three columns, the values 1 and 2
                // come out as "1,2,". Values beyond the first row's width are left out.
                if (c < row.Count)
                {
                    AppendCell(text, Convert.ToString(row[c], CultureInfo.InvariantCulture) ?? "");
                }
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Quotes a cell only when it holds a special character, so a"b becomes "a""b". Blanks at the
    /// ends do not cause quoting, and reading with Trim can strip them.
    /// </summary>
    private static void AppendCell(StringBuilder text, string cell)
    {
        if (cell.AsSpan().IndexOfAny(",\r\n\"") < 0)
        {
            text.Append(cell);
            return;
        }

        text.Append('"').Append(cell.Replace("\"", "\"\"")).Append('"');
    }

    private struct Reader(string text, int columns, Options options)
    {
        private readonly bool m_trim = (options & Options.Trim) != 0;
        private readonly bool m_keepEmpty = (options & Options.PreserveEmptyRows) != 0;
        private readonly List<string[]> m_records = new(text.AsSpan().Count('\n') + 1);
        private string[] m_record = new string[columns];
        private int m_count;
        private bool m_recordHasText;
        private bool m_quotedInRecord;

        private int m_fieldStart;
        /// <summary>
        /// Index of the quote that closed the field, or −1 while the field is unquoted or its quote
        /// is still open.
        /// </summary>
        private int m_closingQuote;
        private bool m_hasDoubledQuote;

        public List<string[]> ReadAll()
        {
            int length = text.Length;
            bool inQuotes = false;
            StartField(0);
            int i = 0;
            while (i < length)
            {
                if (inQuotes)
                {
                    int quote = text.IndexOf('"', i);
                    // An unclosed quote takes the rest of the text as its field, separators and
                    // line ends included.
                    if (quote < 0)
                    {
                        i = length;
                        break;
                    }

                    if (quote + 1 < length && text[quote + 1] == '"')
                    {
                        m_hasDoubledQuote = true;
                        i = quote + 2;
                        continue;
                    }

                    inQuotes = false;
                    m_closingQuote = quote;
                    i = quote + 1;
                    continue;
                }

                int next = text.AsSpan(i).IndexOfAny(s_special);
                if (next < 0)
                {
                    i = length;
                    break;
                }

                i += next;
                char c = text[i];
                if (c == '"')
                {
                    // The field's text restarts after the opening quote.
                    inQuotes = true;
                    m_quotedInRecord = true;
                    m_fieldStart = i + 1;
                    m_closingQuote = -1;
                    i++;
                }
                else if (c == ',')
                {
                    EndField(i);
                    StartField(i + 1);
                    i = m_fieldStart;
                }
                else
                {
                    EndField(i);
                    // Must run before StartField, which reads the quoted flag cleared here;
                    // otherwise a quoted field would stop the next record's first field from being
                    // trimmed.
                    EndRecord();
                    // A carriage return swallows the character after it, whatever it is.
                    StartField(i + (c == '\r' ? 2 : 1));
                    i = m_fieldStart;
                }
            }

            // The last record may have no line end, so it is finished here. After a final carriage
            // return i is one past the end and is clamped; that field comes out empty.
            EndField(Math.Min(i, length));
            EndRecord();
            return m_records;
        }

        private void StartField(int start)
        {
            m_closingQuote = -1;
            m_hasDoubledQuote = false;
            if (m_trim && !m_quotedInRecord)
            {
                // While a field has no text yet, white space at its start is skipped.
                while (start < text.Length && text[start] is not ('\n' or '\r') && char.IsWhiteSpace(text[start]))
                {
                    start++;
                }
            }

            m_fieldStart = start;
        }

        private void EndField(int separator)
        {
            // Surplus fields are dropped before they can set m_recordHasText, so a row with text
            // only beyond the width counts as empty.
            if (m_count >= columns)
            {
                return;
            }

            int end = separator;
            // Text between the closing quote and the separator is cut off: for "ab" x at the start
            // of the text, the end falls on index 3 and the cell is ab. The bound keeps separator
            // - 1 from reaching −1 when the text starts with a separator.
            if (separator > m_fieldStart && text[separator - 1] == '"')
            {
                end = separator - 1;
            }
            else if (m_closingQuote >= 0)
            {
                end = m_closingQuote;
            }

            string cell = end > m_fieldStart ? text.Substring(m_fieldStart, end - m_fieldStart) : "";
            if (m_hasDoubledQuote)
            {
                cell = cell.Replace("\"\"", "\"");
            }

            if (m_trim && !m_quotedInRecord)
            {
                cell = cell.TrimEnd();
            }

            m_recordHasText |= cell.Length > 0;
            m_record[m_count++] = cell;
        }

        private void EndRecord()
        {
            if (m_recordHasText || m_keepEmpty)
            {
                for (int c = m_count; c < columns; c++)
                {
                    m_record[c] = "";
                }

                // The list now holds this array, so the next record needs a new one. A dropped
                // record's array is reused, its old cells being overwritten by fields or padding
                // before it is stored.
                m_records.Add(m_record);
                m_record = new string[columns];
            }

            m_count = 0;
            m_recordHasText = false;
            m_quotedInRecord = false;
        }
    }
}

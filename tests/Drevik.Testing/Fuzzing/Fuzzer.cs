namespace Drevik.Testing.Fuzzing;

/// <summary>
/// Seeded inputs made by mutating a corpus of valid ones: bit flips, interesting values, bytes inserted,
/// deleted and duplicated, splices of two entries and lengths written as varints. The same seed and corpus
/// give the same inputs, so a finding replays.
/// </summary>
public sealed class Fuzzer
{
    private static readonly byte[] s_interestingBytes = [0x00, 0x01, 0x02, 0x07, 0x08, 0x0A, 0x0D, 0x22, 0x2C, 0x7F, 0x80, 0x81, 0xC0, 0xFE, 0xFF];

    private static readonly uint[] s_interestingWords =
        [0, 1, 0x7F, 0x80, 0xFF, 0x100, 0x7FFF, 0x8000, 0xFFFF, 0x10000, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF];

    private readonly IReadOnlyList<byte[]> m_corpus;
    private readonly int m_maxLength;
    private readonly Random m_random;

    /// <param name="corpus">Valid inputs, at least one.</param>
    /// <param name="seed">Picks the sequence of inputs.</param>
    /// <param name="maxLength">No input grows past this, so one mutation cannot make a huge one.</param>
    public Fuzzer(IReadOnlyList<byte[]> corpus, int seed, int maxLength = 4096)
    {
        if (corpus.Count == 0)
        {
            throw new ArgumentException("A fuzzer needs at least one valid input", nameof(corpus));
        }

        m_corpus = corpus;
        m_maxLength = maxLength;
        m_random = new Random(seed);
    }

    /// <summary>A corpus entry with one to four mutations stacked on it.</summary>
    public byte[] Next()
    {
        var input = new List<byte>(Pick());
        int mutations = 1 + m_random.Next(4);
        for (int i = 0; i < mutations; i++)
        {
            Mutate(input);
        }

        if (input.Count > m_maxLength)
        {
            input.RemoveRange(m_maxLength, input.Count - m_maxLength);
        }

        return [.. input];
    }

    private byte[] Pick() => m_corpus[m_random.Next(m_corpus.Count)];

    private void Mutate(List<byte> input)
    {
        int at = input.Count == 0 ? 0 : m_random.Next(input.Count);
        switch (m_random.Next(input.Count == 0 ? 1 : 9))
        {
            case 0:
                input.Insert(at, (byte)m_random.Next(256));
                break;
            case 1:
                input[at] ^= (byte)(1 << m_random.Next(8));
                break;
            case 2:
                input[at] = s_interestingBytes[m_random.Next(s_interestingBytes.Length)];
                break;
            case 3:
                input.RemoveRange(at, 1 + m_random.Next(Math.Min(16, input.Count - at)));
                break;
            case 4:
                int count = 1 + m_random.Next(Math.Min(32, input.Count - at));
                List<byte> copy = input.GetRange(at, count);
                for (int repeat = 1 + m_random.Next(8); repeat > 0; repeat--)
                {
                    input.InsertRange(m_random.Next(input.Count + 1), copy);
                }

                break;
            case 5:
                WriteWord(input, at, s_interestingWords[m_random.Next(s_interestingWords.Length)]);
                break;
            case 6:
                byte[] other = Pick();
                int from = other.Length == 0 ? 0 : m_random.Next(other.Length);
                input.RemoveRange(at, input.Count - at);
                input.AddRange(other.AsSpan(from).ToArray());
                break;
            case 7:
                WriteVarint(input, at, NearLength(input.Count - at));
                break;
            default:
                input.Insert(at, input[at]);
                break;
        }
    }

    /// <summary>Lengths a parser gets wrong: just past the rest, zero, negative as a varint, or huge.</summary>
    private ulong NearLength(int rest) => m_random.Next(6) switch
    {
        0 => (ulong)rest + 1,
        1 => (ulong)Math.Max(rest - 1, 0),
        2 => 0,
        3 => ulong.MaxValue,
        4 => int.MaxValue,
        _ => (ulong)rest + (ulong)m_random.Next(1, 1 << 20),
    };

    private void WriteWord(List<byte> input, int at, uint word)
    {
        int size = m_random.Next(3) switch { 0 => 1, 1 => 2, _ => 4 };
        bool bigEndian = m_random.Next(2) == 0;
        for (int i = 0; i < size && at + i < input.Count; i++)
        {
            int shift = 8 * (bigEndian ? size - 1 - i : i);
            input[at + i] = (byte)(word >> shift);
        }
    }

    private static void WriteVarint(List<byte> input, int at, ulong value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        bytes.Add((byte)value);
        input.RemoveRange(at, Math.Min(1, input.Count - at));
        input.InsertRange(at, bytes);
    }
}

/*
 * Reads sample data from an open file in small blocks and converts it to floats, so the whole
 * sound is never held in memory. The constructor has ReadHeader walk the chunks to find the format
 * and the bounds of the data, then places the file at its start. Read continues from there, with
 * m_dataRead counting the bytes consumed so that chunks after the data are not played as sound.
 * File position and m_dataRead must move together, which is why Rewind resets both.
 */
using System.Buffers.Binary;

namespace Drevik.Engine.Audio;

/// <summary>Streams a WAV file (16-bit integer or 32-bit float samples, mono or stereo) from disk.</summary>
public sealed class WavFileStream : IAudioStream
{
    private readonly FileStream m_file;
    private readonly long m_dataStart;
    private readonly long m_dataLength;
    private readonly int m_bytesPerSample;
    private readonly byte[] m_bytes = new byte[8192];
    private long m_dataRead;

    public WavFileStream(string path)
    {
        m_file = File.OpenRead(path);
        try
        {
            (Channels, SampleRate, m_bytesPerSample, m_dataStart, m_dataLength) = ReadHeader(m_file, path);
        }
        catch
        {
            // The caller gets no object to dispose when the constructor throws, so the file is
            // closed here.
            m_file.Dispose();
            throw;
        }
        m_file.Position = m_dataStart;
    }

    public int Channels { get; }
    public int SampleRate { get; }

    public int Read(Span<float> buffer)
    {
        int written = 0;
        while (written < buffer.Length && m_dataRead < m_dataLength)
        {
            // Takes the smallest of the byte block, the room left in the buffer and the data left:
            // room for 1000 16-bit samples asks for at most 2000 bytes.
            int want = (int)Math.Min(Math.Min(m_bytes.Length, (buffer.Length - written) * m_bytesPerSample),
                m_dataLength - m_dataRead);
            want -= want % m_bytesPerSample;
            int got = m_file.Read(m_bytes, 0, want);
            got -= got % m_bytesPerSample;
            if (got <= 0)
                break;
            m_dataRead += got;
            // Dividing 16-bit values by 32768 maps -32768 to -1 and 32767 to just under 1; float
            // samples pass through unscaled.
            for (int b = 0; b < got; b += m_bytesPerSample)
                buffer[written++] = m_bytesPerSample == 2
                    ? BinaryPrimitives.ReadInt16LittleEndian(m_bytes.AsSpan(b)) / 32768f
                    : BinaryPrimitives.ReadSingleLittleEndian(m_bytes.AsSpan(b));
        }
        // Whole frames only, so the channels never slip.
        return written - written % Channels;
    }

    public void Rewind()
    {
        m_file.Position = m_dataStart;
        m_dataRead = 0;
    }

    public void Dispose() => m_file.Dispose();

    /// <summary>
    /// Returns at the first data chunk with the file positioned on its first sample byte; the
    /// format chunk has to come before it.
    /// </summary>
    private static (int Channels, int Rate, int BytesPerSample, long DataStart, long DataLength) ReadHeader(Stream file, string path)
    {
        Span<byte> head = stackalloc byte[12];
        if (file.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{path}' is not a WAV file");
        int channels = 0, rate = 0, bytesPerSample = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (file.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || file.Read(fmt) != 16)
                    throw new InvalidDataException($"'{path}' has a broken format chunk");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                bytesPerSample = (format, bits) switch
                {
                    (1, 16) => 2,
                    (3, 32) => 4,
                    _ => throw new InvalidDataException($"'{path}' uses format {format} with {bits} bits; only 16-bit PCM and 32-bit float play"),
                };
                if (channels is not (1 or 2))
                    throw new InvalidDataException($"'{path}' has {channels} channels; only mono and stereo play");
                // Skips any format bytes beyond the 16 read, plus the pad byte that follows an
                // odd-sized chunk: size 18 skips 2.
                file.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (bytesPerSample == 0)
                    throw new InvalidDataException($"'{path}' has its data before its format");
                // The header may claim more data than the file holds, as in a truncated file, so
                // the length is capped at what remains.
                long length = Math.Min(size, file.Length - file.Position);
                return (channels, rate, bytesPerSample, file.Position, length);
            }
            else
            {
                // Unknown chunks are stepped over, pad byte included, or the next chunk header
                // would be read one byte off.
                file.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException($"'{path}' has no sample data");
    }
}

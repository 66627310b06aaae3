using System.Buffers.Binary;

namespace Aftermath.Engine;

/// <summary>Reads 16-bit PCM RIFF/WAVE data (mono or more channels, mixed down to mono) and writes mono 16-bit headers.</summary>
public static class WaveFile
{
    public const int HeaderBytes = 44;

    /// <summary>The samples and rate of a WAV file; a file that is not 16-bit PCM throws <see cref="InvalidDataException"/>.</summary>
    public static (float[] Samples, int Frequency) Read(ReadOnlySpan<byte> data)
    {
        if (!TryReadLayout(data, data.Length, out var layout)) throw new InvalidDataException("no data chunk");
        return (Decode(data.Slice((int)layout.DataOffset, layout.Frames * layout.Channels * 2), layout.Channels), layout.Frequency);
    }

    /// <summary>
    /// Where a WAV file's samples are and how they are laid out, read from the first bytes of a file of
    /// <paramref name="fileLength"/> bytes with the same checks as <see cref="Read"/>; false when those bytes end before
    /// the data chunk does begin (a long chunk ahead of it), so the caller reads more.
    /// </summary>
    public static bool TryReadLayout(ReadOnlySpan<byte> head, long fileLength, out WaveLayout layout)
    {
        layout = default;
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        long offset = 12;
        while (offset + 8 <= fileLength)
        {
            if (offset + 8 > head.Length) return false;
            var id = head.Slice((int)offset, 4);
            long size = BinaryPrimitives.ReadInt32LittleEndian(head.Slice((int)offset + 4, 4));
            long body = offset + 8;
            if (size < 0 || body + size > fileLength) size = fileLength - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("the format chunk is too short");
                if (body + 16 > head.Length) return false;
                int format = BinaryPrimitives.ReadUInt16LittleEndian(head.Slice((int)body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(head.Slice((int)body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(head.Slice((int)body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(head.Slice((int)body + 14, 2));
                if (format != 1 || bits != 16 || channels < 1 || rate <= 0)
                    throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits, {channels} channels)");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("the data chunk comes before the format chunk");
                layout = new WaveLayout(body, (int)(size / (2 * channels)), channels, rate);
                return true;
            }
            offset = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>Interleaved 16-bit frames of <paramref name="channels"/> samples each, mixed down to mono.</summary>
    public static float[] Decode(ReadOnlySpan<byte> frames, int channels)
    {
        var samples = new float[frames.Length / (2 * channels)];
        DecodeInto(frames, channels, samples);
        return samples;
    }

    /// <summary>Mixes the whole frames of <paramref name="frames"/> down to mono into <paramref name="samples"/>; the count written.</summary>
    public static int DecodeInto(ReadOnlySpan<byte> frames, int channels, Span<float> samples)
    {
        int count = Math.Min(samples.Length, frames.Length / (2 * channels));
        for (int f = 0; f < count; f++)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++) sum += BinaryPrimitives.ReadInt16LittleEndian(frames.Slice((f * channels + c) * 2, 2));
            samples[f] = sum / (32768f * channels);
        }
        return count;
    }

    /// <summary>Writes the 44-byte header of a mono 16-bit file holding <paramref name="sampleCount"/> samples.</summary>
    public static void WriteHeader(Span<byte> header, int frequency, int sampleCount)
    {
        int dataBytes = sampleCount * 2;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
    }

    /// <summary>A sample (-1..1, clipped) as 16-bit PCM.</summary>
    public static short ToPcm(float sample) => (short)Math.Clamp(MathF.Round(sample * 32767f), -32768f, 32767f);
}

using System.Buffers.Binary;

namespace PemiLumo.Base;

/// <summary>Reads RIFF/WAVE files: PCM 8/16/24/32-bit and 32-bit float, any rate, 1 to 8 channels.</summary>
public static class WavReader
{
    public const int MaxChannels = 8;
    public const int MaxSampleRate = 384_000;

    /// <summary>Where the samples of a WAV file lie; parsed from the header alone.</summary>
    public readonly record struct Layout(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, long DataOffset, long DataBytes)
    {
        public int BlockAlign => Channels * (BitsPerSample / 8);
        public long Frames => DataBytes / BlockAlign;
    }

    public static bool LooksLikeWav(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Finds the format and data chunks; <paramref name="totalLength"/> is the whole file's length when known.</summary>
    /// <param name="streamed">
    /// The file was written as a stream, with a placeholder for the data size: a size beyond the end of the file means
    /// "to the end". Otherwise such a size is an error (a file cut short).
    /// </param>
    /// <returns>Null, or why the bytes are not a WAV file this reader can read.</returns>
    public static string? TryParseLayout(ReadOnlySpan<byte> head, long totalLength, out Layout layout, bool streamed = false)
    {
        layout = default;
        if (head.Length < 12) return "the file is too short to be a WAV file";
        if (!LooksLikeWav(head)) return "not a WAV file (no RIFF/WAVE header)";
        long pos = 12;
        short format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFmt = false;
        // Each chunk moves the position on by at least 8 bytes, so a garbage size cannot loop.
        while (pos + 8 <= head.Length)
        {
            var id = head.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head[((int)pos + 4)..]);
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > head.Length) return "the WAV format chunk is cut short";
                var f = head.Slice((int)body, 16);
                format = BinaryPrimitives.ReadInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(f[14..]);
                if (format == unchecked((short)0xFFFE) && size >= 40 && body + 26 <= head.Length)
                    format = BinaryPrimitives.ReadInt16LittleEndian(head[((int)body + 24)..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFmt) return "the WAV data chunk comes before its format chunk";
                string? bad = CheckFormat(format, channels, rate, bits);
                if (bad is not null) return bad;
                long available = totalLength - body;
                if (streamed) size = Math.Min(size, Math.Max(0, available));
                if (size > available)
                    return $"the WAV header claims {size} bytes of samples but the file holds {Math.Max(0, available)}";
                layout = new Layout(channels, rate, bits, format == 3, body, size - size % (channels * (bits / 8)));
                return null;
            }
            pos = body + size + (size & 1);
        }
        return haveFmt ? "the WAV file has no data chunk (cut short?)" : "the WAV file has no format chunk";
    }

    private static string? CheckFormat(short format, short channels, int rate, short bits)
    {
        if (channels <= 0) return "the WAV header says 0 channels";
        if (channels > MaxChannels) return $"the WAV header says {channels} channels";
        if (rate <= 0) return "the WAV header says a sample rate of 0 Hz";
        if (rate > MaxSampleRate) return $"the WAV header says an impossible sample rate of {rate} Hz";
        if (format == 1 && bits is 8 or 16 or 24 or 32) return null;
        if (format == 3 && bits == 32) return null;
        return $"unsupported WAV encoding (format {format}, {bits} bits)";
    }

    /// <summary>Converts whole sample blocks of <paramref name="layout"/> to floats; returns how many floats were written.</summary>
    public static int ConvertSamples(ReadOnlySpan<byte> pcm, Layout layout, Span<float> output)
    {
        int bytesPer = layout.BitsPerSample / 8;
        int count = Math.Min(pcm.Length / bytesPer, output.Length);
        count -= count % layout.Channels;
        switch (layout.BitsPerSample)
        {
            case 8:
                for (int i = 0; i < count; i++) output[i] = (pcm[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < count; i++) output[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(i * 2)..]) / 32768f;
                break;
            case 24:
                for (int i = 0; i < count; i++)
                {
                    int v = pcm[i * 3] | pcm[i * 3 + 1] << 8 | (sbyte)pcm[i * 3 + 2] << 16;
                    output[i] = v / 8388608f;
                }
                break;
            default:
                if (layout.IsFloat)
                    for (int i = 0; i < count; i++)
                    {
                        float f = BinaryPrimitives.ReadSingleLittleEndian(pcm[(i * 4)..]);
                        output[i] = float.IsFinite(f) ? Math.Clamp(f, -1f, 1f) : 0f;
                    }
                else
                    for (int i = 0; i < count; i++) output[i] = BinaryPrimitives.ReadInt32LittleEndian(pcm[(i * 4)..]) / 2147483648f;
                break;
        }
        return count;
    }
}

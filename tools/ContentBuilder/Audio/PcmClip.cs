using System.Buffers.Binary;

namespace PemiLumo.ContentBuilder.Audio;

/// <summary>Mono 16-bit sound at <see cref="SampleRate"/>, the one format every narration is assembled in.</summary>
public sealed class PcmClip(short[] samples)
{
    public const int SampleRate = 22050;

    public short[] Samples { get; } = samples;

    public double Seconds => Samples.Length / (double)SampleRate;

    public static PcmClip Silence(double seconds) => new(new short[(int)Math.Round(seconds * SampleRate)]);

    public static PcmClip Concat(IEnumerable<PcmClip> parts) => new(parts.SelectMany(p => p.Samples).ToArray());

    /// <summary>Reads the PCM data of a RIFF/WAVE file (mono, 16-bit, <see cref="SampleRate"/>); a streamed header with an unknown size reads to the end.</summary>
    public static PcmClip FromWav(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAVE file");
        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels != 1 || rate != SampleRate || bits != 16)
                    throw new InvalidDataException($"expected mono 16-bit {SampleRate} Hz, got {channels} ch {bits}-bit {rate} Hz");
                var length = (int)Math.Min(size, (uint)(wav.Length - body)) & ~1;
                var samples = new short[length / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body + i * 2, 2));
                return new PcmClip(samples);
            }
            pos = body + (int)Math.Min(size + (size & 1), (uint)(wav.Length - body));
        }
        throw new InvalidDataException("WAVE file without data");
    }

    /// <summary>Little-endian raw samples, the input form of the MP3 encoder.</summary>
    public byte[] ToRawBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), Samples[i]);
        return bytes;
    }

    /// <summary>The clip without its leading and trailing near-silence, keeping a short margin so words are not clipped.</summary>
    public PcmClip Trimmed(short threshold = 300, double marginSeconds = 0.04)
    {
        int first = Array.FindIndex(Samples, s => Math.Abs((int)s) > threshold);
        if (first < 0) return new PcmClip([]);
        int last = Array.FindLastIndex(Samples, s => Math.Abs((int)s) > threshold);
        int margin = (int)(marginSeconds * SampleRate);
        first = Math.Max(0, first - margin);
        last = Math.Min(Samples.Length - 1, last + margin);
        return new PcmClip(Samples[first..(last + 1)]);
    }
}

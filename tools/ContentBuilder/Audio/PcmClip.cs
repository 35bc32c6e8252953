using System.Buffers.Binary;
using PemiLumo.Base;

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
        if (WavReader.TryParseLayout(wav, wav.Length, out var layout, streamed: true) is { } problem)
            throw new InvalidDataException(problem);
        if (layout.Channels != 1 || layout.SampleRate != SampleRate || layout.BitsPerSample != 16 || layout.IsFloat)
            throw new InvalidDataException($"expected mono 16-bit {SampleRate} Hz, got {layout.Channels} ch {layout.BitsPerSample}-bit {layout.SampleRate} Hz");
        var data = wav.Slice((int)layout.DataOffset, (int)(layout.Frames * layout.BlockAlign));
        var samples = new short[layout.Frames];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        return new PcmClip(samples);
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

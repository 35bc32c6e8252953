using System.Buffers.Binary;

namespace PemiLumo.Engine.Audio;

/// <summary>The 44-byte RIFF/WAVE header of 16-bit PCM files, as our recorders write it.</summary>
public static class WavHeader
{
    public const int Size = 44;

    /// <summary>Writes the header for <paramref name="dataBytes"/> bytes of 16-bit samples; RIFF size = 36 + data.</summary>
    public static void Write(Span<byte> header, int sampleRate, int channels, long dataBytes)
    {
        if (header.Length < Size) throw new ArgumentException("header needs 44 bytes", nameof(header));
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], 36 + data);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
    }

    /// <summary>Float sample to 16-bit the way our files store it: ×32767, truncated toward zero, clamped.</summary>
    public static short ToPcm16(float sample)
    {
        float v = sample * 32767f;
        if (v >= 32767f) return 32767;
        if (v <= -32767f) return -32767;
        if (float.IsNaN(v)) return 0;
        return (short)v;
    }
}

using System.Buffers.Binary;

namespace PemiLumo.Engine.Audio;

/// <summary>One MPEG audio frame header: enough to find frames, check a stream is MP3 and reckon its duration.</summary>
public readonly record struct Mp3FrameHeader(int Version, int Layer, int BitRate, int SampleRate, int Channels, int FrameLength, int SamplesPerFrame)
{
    private static readonly int[] V1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] V1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, 0];
    private static readonly int[] V1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, 0];
    private static readonly int[] V2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, 0];
    private static readonly int[] V2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];
    private static readonly int[] Rates = [44100, 48000, 32000];

    /// <summary>Parses the 4 bytes at the start of <paramref name="b"/>; version 1, 2 or 25 (2.5).</summary>
    public static bool TryParse(ReadOnlySpan<byte> b, out Mp3FrameHeader header)
    {
        header = default;
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0) return false;
        int versionBits = (b[1] >> 3) & 3, layerBits = (b[1] >> 1) & 3;
        int bitrateIndex = b[2] >> 4, rateIndex = (b[2] >> 2) & 3, padding = (b[2] >> 1) & 1;
        if (versionBits == 1 || layerBits == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        int version = versionBits switch { 3 => 1, 2 => 2, _ => 25 };
        int layer = 4 - layerBits;
        int kbps = (version, layer) switch
        {
            (1, 1) => V1L1[bitrateIndex],
            (1, 2) => V1L2[bitrateIndex],
            (1, _) => V1L3[bitrateIndex],
            (_, 1) => V2L1[bitrateIndex],
            _ => V2L23[bitrateIndex],
        };
        int rate = Rates[rateIndex] >> (version == 1 ? 0 : version == 2 ? 1 : 2);
        int channels = (b[3] >> 6) == 3 ? 1 : 2;
        int samples = layer == 1 ? 384 : layer == 2 || version == 1 ? 1152 : 576;
        int length = layer == 1
            ? (12 * kbps * 1000 / rate + padding) * 4
            : samples / 8 * kbps * 1000 / rate + padding;
        if (length < 21) return false;
        header = new Mp3FrameHeader(version, layer, kbps * 1000, rate, channels, length, samples);
        return true;
    }

    /// <summary>Size of a leading ID3v2 tag, 0 when there is none.</summary>
    public static int Id3Size(ReadOnlySpan<byte> b)
    {
        if (b.Length < 10 || !b[..3].SequenceEqual("ID3"u8)) return 0;
        int size = (b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F);
        return 10 + size + ((b[5] & 0x10) != 0 ? 10 : 0);
    }

    /// <summary>
    /// The first frame in <paramref name="b"/> from <paramref name="start"/> that is followed by a second
    /// matching frame (a lone 0xFFE sync is common in other data); -1 when none.
    /// </summary>
    public static int FindFirstFrame(ReadOnlySpan<byte> b, int start, out Mp3FrameHeader header)
    {
        header = default;
        for (int i = Math.Max(0, start); i + 4 <= b.Length; i++)
        {
            if (b[i] != 0xFF || !TryParse(b[i..], out var h)) continue;
            int next = i + h.FrameLength;
            if (next + 4 > b.Length)
            {
                // The buffer ends inside the first frame: accept only when nothing follows at all.
                if (next >= b.Length && i > start) continue;
                header = h;
                return i;
            }
            if (TryParse(b[next..], out var h2) && h2.SampleRate == h.SampleRate && h2.Layer == h.Layer)
            {
                header = h;
                return i;
            }
        }
        return -1;
    }

    /// <summary>Frame count and seek table of a Xing/Info header inside <paramref name="frame"/>, if any.</summary>
    public bool TryReadXing(ReadOnlySpan<byte> frame, out int frames, out long bytes, out byte[]? toc)
    {
        frames = 0; bytes = 0; toc = null;
        int sideInfo = Version == 1 ? (Channels == 1 ? 17 : 32) : (Channels == 1 ? 9 : 17);
        int at = 4 + sideInfo;
        if (frame.Length < at + 8) return false;
        var tag = frame.Slice(at, 4);
        if (!tag.SequenceEqual("Xing"u8) && !tag.SequenceEqual("Info"u8)) return false;
        int flags = BinaryPrimitives.ReadInt32BigEndian(frame[(at + 4)..]);
        int p = at + 8;
        if ((flags & 1) != 0 && frame.Length >= p + 4) { frames = BinaryPrimitives.ReadInt32BigEndian(frame[p..]); p += 4; }
        if ((flags & 2) != 0 && frame.Length >= p + 4) { bytes = BinaryPrimitives.ReadUInt32BigEndian(frame[p..]); p += 4; }
        if ((flags & 4) != 0 && frame.Length >= p + 100) toc = frame.Slice(p, 100).ToArray();
        return frames > 0;
    }
}

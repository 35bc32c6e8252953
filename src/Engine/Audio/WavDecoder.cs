using PemiLumo.Base;

namespace PemiLumo.Engine.Audio;

/// <summary>Decodes a whole WAV file (<see cref="WavReader"/>) into a clip.</summary>
public static class WavDecoder
{
    public static AudioDecodeResult Decode(ReadOnlySpan<byte> bytes, string name)
    {
        string? error = WavReader.TryParseLayout(bytes, bytes.Length, out var layout);
        if (error is not null) return AudioDecodeResult.Fail(error);
        if (layout.Frames == 0) return AudioDecodeResult.Fail("the WAV file holds no samples");
        var data = new float[layout.Frames * layout.Channels];
        WavReader.ConvertSamples(bytes.Slice((int)layout.DataOffset, (int)(layout.Frames * layout.BlockAlign)), layout, data);
        return AudioDecodeResult.Success(AudioClip.FromInterleaved(name, data, layout.Channels, layout.SampleRate));
    }

    /// <summary>Decodes a WAV file whose first bytes are <paramref name="head"/>, reading the samples from <paramref name="file"/> in pieces.</summary>
    public static AudioDecodeResult Decode(Stream file, ReadOnlySpan<byte> head, string name)
    {
        string? error = WavReader.TryParseLayout(head, file.Length, out var layout);
        if (error is not null) return AudioDecodeResult.Fail(error);
        if (layout.Frames == 0) return AudioDecodeResult.Fail("the WAV file holds no samples");
        var data = new float[layout.Frames * layout.Channels];
        var piece = new byte[layout.BlockAlign * 8192];
        file.Position = layout.DataOffset;
        long left = layout.Frames * layout.BlockAlign;
        int at = 0;
        while (left > 0)
        {
            int n = file.Read(piece, 0, (int)Math.Min(piece.Length, left));
            if (n <= 0) return AudioDecodeResult.Fail("the WAV file ends before its samples do");
            // A read may end inside a sample block: what is left of it goes first into the next read.
            int whole = n - n % layout.BlockAlign;
            at += WavReader.ConvertSamples(piece.AsSpan(0, whole), layout, data.AsSpan(at));
            int rest = n - whole;
            if (rest > 0)
            {
                file.ReadExactly(piece, n, layout.BlockAlign - rest);
                at += WavReader.ConvertSamples(piece.AsSpan(whole, layout.BlockAlign), layout, data.AsSpan(at));
                n += layout.BlockAlign - rest;
            }
            left -= n;
        }
        return AudioDecodeResult.Success(AudioClip.FromInterleaved(name, data, layout.Channels, layout.SampleRate));
    }
}

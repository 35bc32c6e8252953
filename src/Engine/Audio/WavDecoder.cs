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
}

/*
 * Turns a frame counter into a byte position, fetches sample blocks there from the source and has
 * WavReader convert them to floats. Read advances the counter and SeekTo replaces it, so a seek
 * does no reading itself and takes effect at the next Read.
 */
using PemiLumo.Base;

namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>PCM samples straight from the arriving bytes of a WAV file.</summary>
internal sealed class WavStreamDecoder(IByteSource source, WavReader.Layout layout, CancellationToken cancel) : IStreamDecoder
{
    private long _frame;
    private byte[] _bytes = [];

    public int Channels => layout.Channels;

    public int SampleRate => layout.SampleRate;

    public double Duration => layout.Frames / (double)layout.SampleRate;

    public int Read(float[] buffer)
    {
        int frames = (int)Math.Min(buffer.Length / layout.Channels, layout.Frames - _frame);
        if (frames <= 0) return 0;
        int need = frames * layout.BlockAlign;
        if (_bytes.Length < need) _bytes = new byte[need];
        int got = 0;
        long at = layout.DataOffset + _frame * layout.BlockAlign;
        // A short read is enough once it ends on a block boundary: with 4-byte blocks, 6 bytes
        // force another read, 8 do not.
        while (got < layout.BlockAlign || got % layout.BlockAlign != 0)
        {
            int n = source.Read(at + got, _bytes.AsSpan(got, need - got), cancel);
            if (n == 0) break;
            got += n;
            if (got == need) break;
        }
        int whole = got / layout.BlockAlign;
        if (whole == 0) return 0;
        // Bytes of an incomplete block are not counted, so the next call fetches them again.
        _frame += whole;
        return WavReader.ConvertSamples(_bytes.AsSpan(0, whole * layout.BlockAlign), layout, buffer);
    }

    public double SeekTo(double seconds)
    {
        // The fraction of a frame is dropped; a time past the end lands on layout.Frames, where
        // Read returns 0.
        _frame = Math.Clamp((long)(seconds * layout.SampleRate), 0, layout.Frames);
        return _frame / (double)layout.SampleRate;
    }

    public void Dispose() { }
}

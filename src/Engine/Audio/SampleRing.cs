/*
 * Hands samples from one thread to another without locks. Write and Read each advance only their
 * own running total; the difference between the totals is the fill level, and a total modulo the
 * capacity is the array index.
 */
namespace PemiLumo.Engine.Audio;

/// <summary>Single-producer single-consumer float ring: the capture thread writes, the writer thread reads; overflow is counted, never blocks.</summary>
internal sealed class SampleRing(int capacity)
{
    private readonly float[] _buffer = new float[capacity];
    private long _written;  // total floats ever written (producer)
    private long _read;     // total floats ever read (consumer)
    private long _dropped;

    public long Dropped => Interlocked.Read(ref _dropped);

    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    public void Write(ReadOnlySpan<float> samples)
    {
        long w = _written;
        int free = _buffer.Length - (int)(w - Volatile.Read(ref _read));
        if (samples.Length > free)
        {
            // Keeps the block's start: with 3 free, 5 samples store 3 and count 2 dropped.
            Interlocked.Add(ref _dropped, samples.Length - free);
            samples = samples[..free];
        }
        int at = (int)(w % _buffer.Length);
        // Splits the copy at the array's end: capacity 8, index 6, 5 samples go 2 there and 3 at
        // the front.
        int first = Math.Min(samples.Length, _buffer.Length - at);
        samples[..first].CopyTo(_buffer.AsSpan(at));
        samples[first..].CopyTo(_buffer);
        // Published after the copy, so a reader seeing the new total also sees its samples.
        Volatile.Write(ref _written, w + samples.Length);
    }

    public int Read(Span<float> destination)
    {
        long r = _read;
        int n = Math.Min(destination.Length, (int)(Volatile.Read(ref _written) - r));
        int at = (int)(r % _buffer.Length);
        int first = Math.Min(n, _buffer.Length - at);
        _buffer.AsSpan(at, first).CopyTo(destination);
        _buffer.AsSpan(0, n - first).CopyTo(destination[first..]);
        // Advanced only after copying out, or the producer could overwrite samples still being
        // read.
        Volatile.Write(ref _read, r + n);
        return n;
    }
}

namespace PemiLumo.Engine.Audio;

/// <summary>Decoded sound held in memory: interleaved float samples in -1..1 at the clip's own rate.</summary>
public sealed class AudioClip
{
    public const int MaxChannels = PemiLumo.Base.WavReader.MaxChannels;
    public const int MaxFrequency = PemiLumo.Base.WavReader.MaxSampleRate;

    internal readonly float[] Data;

    private AudioClip(string name, int samples, int channels, int frequency, float[] data)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        Data = data;
    }

    public string Name { get; set; }

    /// <summary>Samples per channel (frames).</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>A silent clip; null when the shape is impossible.</summary>
    public static AudioClip? Create(string name, int samples, int channels, int frequency)
    {
        if (samples < 0 || channels < 1 || channels > MaxChannels || frequency < 1 || frequency > MaxFrequency)
            return null;
        if ((long)samples * channels > Array.MaxLength)
            return null;
        return new AudioClip(name, samples, channels, frequency, new float[samples * channels]);
    }

    /// <summary>Wraps already interleaved samples (taken over, not copied).</summary>
    internal static AudioClip FromInterleaved(string name, float[] data, int channels, int frequency) =>
        new(name, data.Length / channels, channels, frequency, data);

    /// <summary>Copies samples out from frame <paramref name="offsetSamples"/>, wrapping at the end like a ring.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        if (Data.Length == 0 || offsetSamples < 0 || offsetSamples >= Samples) return false;
        int start = offsetSamples * Channels;
        int done = 0;
        while (done < destination.Length)
        {
            int n = Math.Min(destination.Length - done, Data.Length - start);
            Data.AsSpan(start, n).CopyTo(destination[done..]);
            done += n;
            start = 0;
        }
        return true;
    }

    /// <summary>Copies samples in from frame <paramref name="offsetSamples"/>, wrapping at the end.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (Data.Length == 0 || offsetSamples < 0 || offsetSamples >= Samples) return false;
        int start = offsetSamples * Channels;
        int done = 0;
        while (done < source.Length)
        {
            int n = Math.Min(source.Length - done, Data.Length - start);
            source.Slice(done, n).CopyTo(Data.AsSpan(start));
            done += n;
            start = 0;
        }
        return true;
    }
}

namespace PemiLumo.Engine.Audio;

/// <summary>Turns WAV or MP3 bytes or files into clips; never throws for bad input, it says why instead.</summary>
public static class AudioClipLoader
{
    public static AudioDecodeResult FromBytes(byte[] bytes, string name)
    {
        if (bytes.Length == 0) return AudioDecodeResult.Fail("the sound file is empty");
        if (PemiLumo.Base.WavReader.LooksLikeWav(bytes)) return WavDecoder.Decode(bytes, name);
        if (bytes.Length >= 4 && bytes[..4] is [(byte)'R', (byte)'I', (byte)'F', (byte)'F'])
            return AudioDecodeResult.Fail("a RIFF file that is not WAVE audio");
        return Mp3Decoder.Decode(bytes, name);
    }

    /// <summary>Decodes a file; the clip is named after the file without its extension.</summary>
    public static AudioDecodeResult FromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return AudioDecodeResult.Fail($"cannot read {path}: {e.Message}");
        }
        return FromBytes(bytes, Path.GetFileNameWithoutExtension(path));
    }
}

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
    /// <remarks>A WAV file is read in pieces straight into the clip's samples, so a long recording is not held twice.</remarks>
    public static AudioDecodeResult FromFile(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var head = new byte[(int)Math.Min(file.Length, HeadBytes)];
            file.ReadExactly(head);
            if (!PemiLumo.Base.WavReader.LooksLikeWav(head) || file.Length <= head.Length)
            {
                var bytes = new byte[file.Length];
                head.CopyTo(bytes, 0);
                file.ReadExactly(bytes, head.Length, bytes.Length - head.Length);
                return FromBytes(bytes, name);
            }
            return WavDecoder.Decode(file, head, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return AudioDecodeResult.Fail($"cannot read {path}: {e.Message}");
        }
    }

    /// <summary>Enough of a file's start to hold a WAV header with its usual extra chunks.</summary>
    const int HeadBytes = 64 * 1024;
}

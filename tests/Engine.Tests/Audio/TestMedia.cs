/*
 * Builds MP3 files by writing tones to a temporary WAV and running lame on it, and keeps each
 * result for the rest of the process, so that tests asking for the same tones pay for one
 * encoding.
 */
namespace PemiLumo.Engine.Tests.Audio;

/// <summary>MP3 files made for the tests with Debian's lame from our own tones.</summary>
internal static class TestMedia
{
    /// <summary>
    /// Held during the encoding too, so two tests wanting the same file do not both run lame.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<string, byte[]> Cache = [];

    /// <summary>A mono MP3 of consecutive tone segments (Hz, seconds) at 22.05 kHz, CBR.</summary>
    public static byte[] Mp3(int kbps, params (double Hz, double Seconds)[] segments)
    {
        // Bit rate and segments identify a file, for example "32:(440, 10),(880, 10)".
        string key = kbps + ":" + string.Join(",", segments);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            var pcm = new List<float>();
            foreach (var (hz, s) in segments) pcm.AddRange(Signals.Tone(hz, s, 22050, 1, 0.5f));
            string dir = Directory.CreateTempSubdirectory("pemilumo-mp3-").FullName;
            try
            {
                string wav = Path.Combine(dir, "in.wav"), mp3 = Path.Combine(dir, "out.mp3");
                File.WriteAllBytes(wav, Signals.Wav([.. pcm], 1, 22050));
                var (code, _, err) = SoundServer.Run("lame", $"--quiet --cbr -b {kbps} \"{wav}\" \"{mp3}\"", TimeSpan.FromSeconds(60));
                if (code != 0) throw new InvalidOperationException("lame failed: " + err);
                var bytes = File.ReadAllBytes(mp3);
                // Callers get this very array, so they must not change it. A failed encoding
                // throws before this and is tried again on the next call.
                Cache[key] = bytes;
                return bytes;
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }
}

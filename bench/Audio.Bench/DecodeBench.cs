/*
 * Times the project's MP3 decoder and two command-line tools on one generated file and reports the
 * ratios. Each contender goes through Best, and the tools also through Tool, which turns a failed
 * exit into an exception.
 */
using System.Diagnostics;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;

namespace PemiLumo.Audio.Bench;

/// <summary>Decoding a 3-minute narration-like MP3: our decoder against Debian's mpg123 and ffmpeg on the same file.</summary>
internal static class DecodeBench
{
    public static void Run(TextWriter report)
    {
        string dir = Directory.CreateTempSubdirectory("pemilumo-decode-").FullName;
        string mp3 = Path.Combine(dir, "narration.mp3");
        // Speech-like: tones changing every 0.3 s, 180 s in all, mono 22.05 kHz at 48 kbit/s.
        var parts = Enumerable.Range(0, 600).Select(i => (Hz: 180.0 + (i * 37 % 400), Seconds: 0.3)).ToArray();
        // The pitch runs from 180 to 579 Hz: part 1 has 217 Hz, and part 11 wraps round to 187 Hz.
        File.WriteAllBytes(mp3, TestMedia.Mp3(48, parts));
        var bytes = File.ReadAllBytes(mp3);

        // Decodes from memory, so reading the file is not part of this time.
        double ours = Best(3, () =>
        {
            var r = Mp3Decoder.Decode(bytes, "narration");
            if (!r.Ok) throw new InvalidOperationException(r.Error);
        });
        double mpg123 = Best(3, () => Tool("mpg123", $"-q -w \"{dir}/a.wav\" \"{mp3}\""));
        // The -y lets the second and third run overwrite the WAV of the one before.
        double ffmpeg = Best(3, () => Tool("ffmpeg", $"-y -loglevel error -i \"{mp3}\" \"{dir}/b.wav\""));
        report.WriteLine($"decode 3-min MP3 ({bytes.Length / 1024} KB): ours {ours:0} ms, mpg123 {mpg123:0} ms (ratio {ours / mpg123:0.00}), " +
                         $"ffmpeg {ffmpeg:0} ms (ratio {ours / ffmpeg:0.00}); the tools' times include their process start");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Keeps the shortest run, which is the one least disturbed by warm-up and other load.
    /// </summary>
    private static double Best(int runs, Action action)
    {
        double best = double.MaxValue;
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }

    private static void Tool(string file, string args)
    {
        var (code, _, err) = SoundServer.Run(file, args, TimeSpan.FromMinutes(2));
        if (code != 0) throw new InvalidOperationException($"{file} failed: {err}");
    }
}

using System.Diagnostics;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Audio;

/// <summary>The project's sound-server script and the WAV files the audio tests speak into its microphone.</summary>
internal static class SoundFiles
{
    public static string Script(string name) => Path.Combine(Support.RepoRoot.Path, "scripts", name);

    /// <summary>Starts scripts/sound-server with <paramref name="args"/>.</summary>
    public static Process SoundServer(string args = "") =>
        Process.Start(new ProcessStartInfo(Script("sound-server"), args) { RedirectStandardOutput = true, RedirectStandardError = true })!;

    public static void EnsureSoundServer()
    {
        using var p = SoundServer();
        p.WaitForExit(30_000);
    }

    /// <summary>Writes a 16-bit mono WAV of <paramref name="sample"/>(i) for <paramref name="frames"/> frames.</summary>
    public static string Write(string path, int rate, int frames, Func<int, float> sample)
    {
        var bytes = new byte[WavHeader.Size + frames * 2];
        WavHeader.Write(bytes, rate, 1, frames * 2);
        for (int i = 0; i < frames; i++) BitConverter.TryWriteBytes(bytes.AsSpan(WavHeader.Size + 2 * i), WavHeader.ToPcm16(sample(i)));
        File.WriteAllBytes(path, bytes);
        return path;
    }
}

/*
 * Runs the Release build of the desktop launcher, which must exist beforehand, and judges it by
 * exit code, output and the recorded file. Check starts the process and calls back on the
 * recording line; the voice test uses that moment to start a looping speaker on the same private
 * server. LoudShare then measures how much of the recording holds the tone, and Stop ends the
 * speaker together with its player.
 */
using System.Diagnostics;
using Container.MicRecordSystem;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Audio;

/// <summary>
/// The launcher's --audio-check as a separate process against a sound server of the test's own: its exit code
/// says whether the microphone heard anything, and its "recording" line is the moment to speak.
/// </summary>
public sealed class AudioCheckCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("pemilumo-check-cli-").FullName;
    readonly PrivateSoundServer server = new();

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_silent_microphone_fails_the_check_with_its_message()
    {
        var (code, output) = Check(onRecording: null);
        Assert.True(code == 1, output);
        Assert.Contains(AudioCheck.SILENCE_LINE, output);
    }

    [Fact]
    public void A_voice_looped_into_the_microphone_from_the_recording_line_on_is_heard_throughout()
    {
        // A third of a second of tone: only looping it fills the two seconds.
        string tone = SoundFiles.Write(Path.Combine(dir, "tone.wav"), 11025, 11025 / 3, i => 0.5f * (float)Math.Sin(2 * Math.PI * 440 * i / 11025));
        // Declared outside the try so that the finally block can stop the endless speaker even
        // when an assertion fails.
        Process? speaker = null;
        try
        {
            var (code, output) = Check(onRecording: () => speaker = server.Start($"--play-into-mic \"{tone}\" --loop"));
            Assert.True(code == 0, output);
            var clip = AudioClipLoader.FromFile(Path.Combine(dir, "data", AudioCheck.FileName)).Clip!;
            // One pass of the tone would fill only about 17 percent of two seconds, so 0.75 needs
            // the loop while leaving room for a late start and gaps.
            Assert.True(LoudShare(clip) > 0.75, $"the tone was heard in {LoudShare(clip):P0} of the recording");
            Assert.False(speaker!.HasExited, "the looping speaker stopped by itself");
        }
        finally
        {
            if (speaker != null) Stop(speaker);
        }
    }

    /// <summary>Ending the looping script ends what it plays.</summary>
    static void Stop(Process speaker)
    {
        // The children must be listed before the signal, because the speaker's /proc entry goes
        // away with it.
        var children = Children(speaker.Id);
        // TERM can be handled by the script, which lets it end its player; Process.Kill would send
        // KILL, which no script can catch.
        Process.Start("kill", ["-TERM", speaker.Id.ToString()])!.WaitForExit();
        Assert.True(speaker.WaitForExit(10_000), "the looping speaker did not end");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (children.Any(c => Directory.Exists($"/proc/{c}")) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.All(children, c => Assert.False(Directory.Exists($"/proc/{c}"), $"its player {c} outlived it"));
    }

    /// <summary>
    /// Reads the direct children started by the process's main thread from Linux's /proc; a missing
    /// file gives an empty list.
    /// </summary>
    static List<int> Children(int pid)
    {
        var path = $"/proc/{pid}/task/{pid}/children";
        return File.Exists(path) ? File.ReadAllText(path).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList() : [];
    }

    (int Code, string Output) Check(Action? onRecording)
    {
        var launcher = Path.Combine(RepoRoot.Path, "src", "Desktop", "bin", "Release", "net10.0", "PemiLumo.dll");
        var info = server.Apply(new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true });
        foreach (var a in new[] { launcher, "--audio-check", "--data", Path.Combine(dir, "data") }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read in the background, so that a full error pipe cannot block the child while this
        // thread waits for its standard output.
        var errors = p.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        // The callback runs between two lines on this thread, while the check goes on recording.
        // The loop ends when the child closes its output.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            output.AppendLine(line);
            if (line.StartsWith(AudioCheck.RECORDING_LINE + " ", StringComparison.Ordinal)) onRecording?.Invoke();
        }
        Assert.True(p.WaitForExit(60_000), "the check did not end");
        return (p.ExitCode, output + errors.Result);
    }

    /// <summary>Share of the recording's 100 ms windows in which the tone is heard (RMS above -30 dBFS).</summary>
    static double LoudShare(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        // At 11025 Hz mono a window is 1102 samples, so 22050 samples make 20 windows and the last
        // 10 samples are left out.
        int window = clip.Frequency / 10, loud = 0, windows = data.Length / window;
        for (int w = 0; w < windows; w++)
        {
            double sum = 0;
            for (int i = w * window; i < (w + 1) * window; i++) sum += data[i] * (double)data[i];
            // -30 dBFS is 10^(-30/20), about 0.0316; a sine of amplitude 0.5 has an RMS near
            // 0.354, well above it.
            if (Math.Sqrt(sum / window) > 0.0316) loud++;
        }
        return windows == 0 ? 0 : (double)loud / windows;
    }
}

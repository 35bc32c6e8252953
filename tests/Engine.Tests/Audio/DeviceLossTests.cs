/*
 * Plays a narration and a looping chime, kills the private sound server under them, starts it
 * again and checks what can be heard. Nothing advances by itself here: Frames stands in for the
 * app's frame loop, ticking AudioSystem and updating the player until a condition holds. The
 * narration is a 440 Hz tone and the chime 660 Hz, so a recording's main frequency tells which of
 * them is sounding.
 */
using System.Diagnostics;
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>The sound server dies while a narration plays, and comes back: on a private server, never the shared one.</summary>
public sealed class DeviceLossTests : IDisposable
{
    private readonly PrivateSoundServer _server = new();
    /// <summary>
    /// Locked wherever the log callback adds or Lines reads, as the callback may come from another
    /// thread.
    /// </summary>
    private readonly List<string> _log = [];
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "the test that makes it disposes it; the field only lets the frame loop reach it")]
    private MediaPlayer? _player;
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"pemilumo-loss-{Guid.NewGuid():N}.mp3");

    /// <summary>
    /// 30 s of tone leaves plenty to play both before the loss and after it.
    /// </summary>
    public DeviceLossTests() => File.WriteAllBytes(_file, TestMedia.Mp3(32, (440, 30)));

    public void Dispose()
    {
        // The audio system lets go of its device before the server stops and the file is deleted.
        AudioSystem.Shutdown();
        _server.Dispose();
        File.Delete(_file);
    }

    [Fact]
    public void A_lost_device_fails_the_narration_once_and_is_opened_again_when_the_server_returns()
    {
        var backend = AudioSystem.Start(line => { lock (_log) _log.Add(line); });
        Assert.False(backend.IsNull, string.Join("; ", _log));
        using var player = _player = new MediaPlayer { AutoStart = true };
        var events = new List<(MediaPlayerEvent Type, MediaErrorCode Code)>();
        player.Events += (_, e, code) => events.Add((e, code));
        // An effect that goes on through the loss: the app's other sounds keep their clock while silent.
        var chime = new ClipVoice(Signals.Clip(Signals.Tone(660, 2, 48000), 1, 48000)) { Loop = true };
        // Added but not yet started, so the first recording holds the narration alone.
        AudioSystem.Mixer.Add(chime);

        player.Open(_file);
        Assert.True(Frames(() => events.Any(e => e.Type == MediaPlayerEvent.Started), 5), "the narration did not start");
        var playing = _server.Record(TimeSpan.FromMilliseconds(400));
        // Skips the first 100 ms of the 400 ms recording, so that its start does not disturb the
        // measure.
        Assert.InRange(Signals.DominantFrequency(playing.AsSpan(playing.Length / 4), 48000), 430, 450);

        chime.Play();
        _server.Kill();
        Assert.True(Frames(() => events.Any(e => e.Type == MediaPlayerEvent.Error), 10), "no error after the sound server died");
        // Single also fails on a second error event, which holds the player to one report per
        // loss.
        Assert.Equal(MediaErrorCode.DeviceLost, events.Single(e => e.Type == MediaPlayerEvent.Error).Code);
        Assert.False(player.IsPlaying);
        Assert.True(AudioSystem.IsDeviceLost);
        Assert.True(AudioSystem.Backend.IsNull);
        float chimeAt = chime.Time;
        // Compares for any change, not for growth, because the looping chime's time jumps back to
        // 0 after 2 s.
        Assert.True(Frames(() => chime.Time != chimeAt, 2), "sounds stopped moving while the device is gone");
        Assert.Single(Lines("Audio device lost"));

        _server.Start();
        // The test never asks for the device to be reopened; it only keeps the frame loop running.
        Assert.True(Frames(() => !AudioSystem.IsDeviceLost, 15), "the device was not opened again after the server returned");
        Assert.False(AudioSystem.Backend.IsNull);
        Assert.Single(Lines("Audio device back"));
        // The chime was not played again, so hearing it proves that running voices carry over to
        // the reopened device.
        var chimeBack = _server.Record(TimeSpan.FromMilliseconds(400));
        Assert.InRange(Signals.DominantFrequency(chimeBack.AsSpan(chimeBack.Length / 4), 48000), 650, 670);

        // Silenced so that the last recording measures only the narration, which, unlike the
        // chime, needs a new Play call.
        chime.Stop();
        double stoppedAt = player.CurrentTimeMs;
        player.Play();
        Assert.True(Frames(() => player.CurrentTimeMs > stoppedAt + 300, 5), "play after the loss did not go on");
        var narration = _server.Record(TimeSpan.FromMilliseconds(400));
        Assert.InRange(Signals.DominantFrequency(narration.AsSpan(narration.Length / 4), 48000), 430, 450);
        Assert.Single(Lines("Audio device lost"));
    }

    private List<string> Lines(string start)
    {
        // Returns a copy made under the lock, so the asserts never walk a list that is still
        // growing.
        lock (_log) return _log.Where(l => l.StartsWith(start, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Runs the frame loop's audio part in real time until <paramref name="done"/> or the time is up.</summary>
    private bool Frames(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(10);
            var now = clock.Elapsed;
            // Passes the time really elapsed, since a 10 ms sleep can last longer on a busy
            // machine.
            AudioSystem.Tick((now - last).TotalSeconds);
            _player?.Update();
            last = now;
            // Tested only after a tick, so a condition that already holds still gets one frame.
            if (done()) return true;
        }
        return false;
    }
}

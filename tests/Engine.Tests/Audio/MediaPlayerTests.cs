/*
 * Checks the streamed player from opening to finish, failure and recovery by watching its events
 * and its reported state. xUnit builds a new instance for each test, so each has its own server,
 * null audio device, player and event list. A test registers a body on the server, opens its URL,
 * then lets RunUntil advance the audio clock and call the player's Update until a condition holds.
 * The network policy is static on the player, so the constructor replaces it and Dispose puts the
 * earlier one back.
 */
using System.Diagnostics;
using PemiLumo.Engine.Audio;

namespace PemiLumo.Engine.Tests.Audio;

/// <summary>The streamed player against a real HTTP server; played on the null backend, driven frame by frame.</summary>
public sealed class MediaPlayerTests : IDisposable
{
    private readonly NarrationServer _server = new();
    private readonly NullAudio _audio = new();
    private readonly MediaPlayer _player;
    /// <summary>
    /// Time and buffering are read inside the handler, because both may have moved on by the time a
    /// test looks. The list is not cleared during a test, so later entries may repeat an event
    /// type.
    /// </summary>
    private readonly List<(MediaPlayerEvent Type, MediaErrorCode Code, double AtMs, float Buffered)> _events = [];
    /// <summary>Released once the player is heard, so a server cut lands while it plays however slow the machine is.</summary>
    private readonly TaskCompletionSource _heard = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the policy as it was
    /// before the test's short one replaces it.
    /// </summary>
    private readonly MediaNetworkPolicy _policyBefore = MediaPlayer.NetworkPolicy;

    public MediaPlayerTests()
    {
        // Network patience in tenths of what the app waits, so that giving up is seen in seconds.
        MediaPlayer.NetworkPolicy = new MediaNetworkPolicy(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(1), 3, TimeSpan.FromMilliseconds(100));
        // The factory hands out the same device that RunUntil advances; without that, the player's
        // clock would stand still. The short policy is already in place here.
        _player = new MediaPlayer(() => _audio);
        _player.Events += (p, type, code) =>
        {
            _events.Add((type, code, p.CurrentTimeMs, p.BufferingProgress));
            // Started can come a second time, for instance after Play reopens a failed stream.
            // TrySetResult ignores the repeat where SetResult would throw.
            if (type == MediaPlayerEvent.Started) _heard.TrySetResult();
        };
    }

    public void Dispose()
    {
        // The player goes first, while the server and audio device it uses still exist. The static
        // policy is restored last, after the player that ran under the short one is gone.
        _player.Dispose();
        _server.Dispose();
        _audio.Dispose();
        MediaPlayer.NetworkPolicy = _policyBefore;
    }

    /// <summary>Runs frames of real time (the null backend's clock follows it) until <paramref name="done"/> or the time is up.</summary>
    private bool RunUntil(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        // The condition is checked only after a frame has run, so even one that already holds
        // costs a frame. Passing a condition that is never true simply lets the given time pass,
        // and the result is then ignored.
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(10);
            var now = clock.Elapsed;
            // Sleep(10) may take longer than 10 ms, so the device advances by the time measured. A
            // fixed step would let the sound fall behind the server's real-time throttling.
            _audio.Advance((now - last).TotalSeconds);
            last = now;
            _player.Update();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>
    /// Looks through the whole history, so it stays true once the event has come and cannot tell a
    /// second occurrence from the first.
    /// </summary>
    private bool Saw(MediaPlayerEvent type) => _events.Any(e => e.Type == type);

    [Fact]
    public void Plays_while_the_download_is_still_running()
    {
        // 12 s at 32 kbit/s = 48 KB sent at 12 KB/s: the whole file takes 4 s to arrive.
        _server.Serve("/story.mp3", TestMedia.Mp3(32, (440, 12)), bytesPerSecond: 12_000);
        _player.AutoStart = true;
        Assert.True(_player.Open(_server.Url("/story.mp3")));
        Assert.False(_player.IsPlaying);

        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.Started), 3), "did not start within 3 s");

        var order = _events.Select(e => e.Type).ToList();
        Assert.Equal([MediaPlayerEvent.MetaDataReady, MediaPlayerEvent.ReadyToPlay, MediaPlayerEvent.Started], order);
        // 0.6 of 48 KB is 28.8 KB, about 2.4 s of sending. A player that waited for the whole file
        // would show 1 here.
        Assert.True(_events[^1].Buffered < 0.6f, $"started only after {_events[^1].Buffered:P0} had arrived");
        Assert.InRange(_player.DurationMs, 11_800, 12_300);
        Assert.True(_player.IsPlaying);
        double t0 = _player.CurrentTimeMs;
        RunUntil(() => false, 0.5);
        // Half a second of frames should move the position about 500 ms; 200 ms either way allows
        // for a slow machine and buffer steps.
        Assert.InRange(_player.CurrentTimeMs - t0, 300, 700);
    }

    [Fact]
    public void Without_auto_start_it_waits_for_play()
    {
        _server.Serve("/story.mp3", TestMedia.Mp3(32, (440, 3)));
        Assert.True(_player.Open(_server.Url("/story.mp3")));
        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.ReadyToPlay), 3));
        // Frames go on after ReadyToPlay, so a player that started by itself a little late would
        // be caught too.
        RunUntil(() => false, 0.3);
        Assert.False(Saw(MediaPlayerEvent.Started));
        Assert.Equal(0, _player.CurrentTimeMs);

        _player.Play();
        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.Started), 2));
    }

    [Fact]
    public void Seek_past_the_download_opens_a_new_range_and_goes_on_from_there()
    {
        _server.Serve("/story.mp3", TestMedia.Mp3(32, (440, 30)), bytesPerSecond: 8_000);
        _player.AutoStart = true;
        _player.Open(_server.Url("/story.mp3"));
        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.Started), 3));

        _player.Seek(20_000);
        // The file is 120,000 bytes and 20 s lies near byte 80,000, which the first download would
        // reach only after 10 s at 8,000 bytes a second. Progress within 2 s therefore needs a new
        // request.
        Assert.True(RunUntil(() => _player.CurrentTimeMs > 20_300, 2), $"no progress after the seek (at {_player.CurrentTimeMs} ms)");
        Assert.InRange(_player.CurrentTimeMs, 20_000, 21_500);
        Assert.True(_player.BufferingProgress < 0.9f);
        // Byte 60,000 is 15 s into the sound. The loose bound lets the player begin its range
        // somewhat before the exact target.
        Assert.Contains(_server.Requests, r => r.Start > 60_000);
    }

    [Fact]
    public void Pause_holds_the_time_and_play_resumes_it()
    {
        _server.Serve("/story.mp3", TestMedia.Mp3(32, (440, 10)));
        _player.AutoStart = true;
        _player.Open(_server.Url("/story.mp3"));
        Assert.True(RunUntil(() => _player.CurrentTimeMs > 500, 3));

        _player.Pause();
        Assert.False(_player.IsPlaying);
        double held = _player.CurrentTimeMs;
        RunUntil(() => false, 0.4);
        // Exact equality is meant: the device was advanced 0.4 s in between, and none of it may
        // count while paused.
        Assert.Equal(held, _player.CurrentTimeMs);

        _player.Play();
        Assert.True(RunUntil(() => _player.CurrentTimeMs > held + 200, 2));
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void A_short_narration_ends_with_the_finished_event()
    {
        _server.Serve("/short.mp3", TestMedia.Mp3(32, (660, 1)));
        _player.AutoStart = true;
        _player.Open(_server.Url("/short.mp3"));

        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.FinishedPlaying), 5));
        Assert.False(_player.IsPlaying);
        Assert.True(_player.IsFinished);
        Assert.InRange(_events.Last().AtMs, 900, 1200);
        Assert.DoesNotContain(_events, e => e.Type == MediaPlayerEvent.Error);
    }

    /// <summary>The panel's jump forward near the end seeks to the very end; that is the narration's end, not damage.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(200)]
    [InlineData(-20)]
    [InlineData(-100)]
    public void A_seek_to_the_end_or_past_it_finishes(double pastEndMs)
    {
        _server.Serve("/story.mp3", TestMedia.Mp3(32, (440, 8)));
        _player.AutoStart = true;
        _player.Open(_server.Url("/story.mp3"));
        Assert.True(RunUntil(() => _player.CurrentTimeMs > 300, 3));

        // Negative values land just short of the end, so -100 on 8 s aims near 7,900 ms, where
        // little is left to decode. Positive ones aim past it.
        _player.Seek(_player.DurationMs + pastEndMs);
        // Stopping on Error as well makes a failure show at once, with the next assertion naming
        // it, rather than as a timeout.
        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.FinishedPlaying) || Saw(MediaPlayerEvent.Error), 3), "neither finished nor failed");
        Assert.DoesNotContain(_events, e => e.Type == MediaPlayerEvent.Error);
        Assert.True(_player.IsFinished);
    }

    [Fact]
    public void A_seek_to_the_end_after_the_server_died_is_no_finish()
    {
        // 30 s of which 15 s arrive: the decoder, a few seconds ahead of the sound, waits idle when the server dies.
        var mp3 = TestMedia.Mp3(32, (440, 30));
        // The cut waits on a task that nobody completes, so the connection stays open with half
        // the file sent. The server's own limit of 10 s would cut it anyway, but Kill comes well
        // before: 60,000 bytes at 32,000 a second take about 1.9 s.
        _server.Serve("/dies.mp3", mp3, bytesPerSecond: 32_000, cutAfter: mp3.Length / 2, cutWhen: new TaskCompletionSource().Task);
        _player.AutoStart = true;
        _player.Open(_server.Url("/dies.mp3"));
        // The threshold sits just under the half that is sent, since buffering cannot pass 0.5
        // here.
        Assert.True(RunUntil(() => _player.BufferingProgress >= 0.49f && Saw(MediaPlayerEvent.Started), 5), "half did not arrive");
        _server.Kill();

        _player.Seek(_player.DurationMs);
        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.FinishedPlaying) || Saw(MediaPlayerEvent.Error), 15), "neither finished nor failed");
        Assert.False(Saw(MediaPlayerEvent.FinishedPlaying), "a narration whose end never arrived counted as heard to its end");
        Assert.Equal(MediaErrorCode.LoadFailed, _events.Last(e => e.Type == MediaPlayerEvent.Error).Code);
    }

    [Fact]
    public void Loop_starts_again_instead_of_finishing()
    {
        _server.Serve("/short.mp3", TestMedia.Mp3(32, (660, 1)));
        _player.AutoStart = true;
        _player.Loop = true;
        _player.Open(_server.Url("/short.mp3"));
        Assert.True(RunUntil(() => _player.CurrentTimeMs > 500, 3));
        RunUntil(() => false, 1.0);
        Assert.False(Saw(MediaPlayerEvent.FinishedPlaying));
        Assert.True(_player.IsPlaying);
        // About 1.5 s have been played of a 1 s clip, so the position should be near 500 ms in the
        // second round. A clock that ran on without wrapping would be near 1,500.
        Assert.InRange(_player.CurrentTimeMs, 0, 900);
    }

    /// <summary>
    /// The rows carry names, not URLs, because static data is built without a test instance and the
    /// port belongs to each instance's server.
    /// </summary>
    public static TheoryData<string, MediaErrorCode> Failures => new()
    {
        { "missing", MediaErrorCode.LoadFailed },
        { "server-error", MediaErrorCode.LoadFailed },
        { "web-page", MediaErrorCode.DecodeFailed },
        { "truncated", MediaErrorCode.DecodeFailed },
        { "damaged", MediaErrorCode.DecodeFailed },
        { "nobody-listens", MediaErrorCode.LoadFailed },
        { "missing-file", MediaErrorCode.LoadFailed },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_raise_the_error_event_with_their_code(string kind, MediaErrorCode expected)
    {
        var mp3 = TestMedia.Mp3(32, (440, 6));
        // Only the chosen arm runs, so at most one route is registered. The default arm, used by
        // missing-file, is a local path, not a URL.
        string url = kind switch
        {
            "missing" => _server.Url("/nothing.mp3"),
            "server-error" => Serve("/e.mp3", mp3, status: 500),
            "web-page" => Serve("/page", "<!doctype html><html><body>login required</body></html>"u8.ToArray(), contentType: "text/html"),
            // Served whole as far as the server knows, but the file ends at 60 %: its last frame runs past the end.
            "truncated" => Serve("/short.mp3", mp3[..(mp3.Length * 6 / 10)]),
            // The middle fifth overwritten with noise, as a broken disk or a bad copy leaves it.
            "damaged" => Serve("/damaged.mp3", Damaged(mp3)),
            "nobody-listens" => $"http://127.0.0.1:{PemiLumo.Base.LoopbackPort.Free()}/x.mp3",
            _ => "/nonexistent/narration.mp3",
        };
        _player.AutoStart = true;
        _player.Open(url);

        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.Error), 20), $"no error event for {kind}");
        Assert.Equal(expected, _events.First(e => e.Type == MediaPlayerEvent.Error).Code);
        Assert.False(_player.IsPlaying);
        Assert.False(string.IsNullOrEmpty(_player.ErrorText));
        Assert.False(Saw(MediaPlayerEvent.FinishedPlaying));
        int count = _events.Count;
        RunUntil(() => false, 0.3);
        // The error must be the last word: 0.3 s of further frames may add no second error and no
        // late finish.
        Assert.Equal(count, _events.Count);
    }

    [Fact]
    public void Sound_that_began_before_a_failure_in_the_same_frame_is_announced_before_the_error()
    {
        // One long frame: the player starts sounding, its server dies, and what had arrived plays out
        // before the app's next Update.
        var mp3 = TestMedia.Mp3(32, (440, 6));
        _player.AutoStart = true;
        _player.Open(Serve("/cut.mp3", mp3, bytesPerSecond: 8000));
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        double heardTo = -1;
        var still = Stopwatch.StartNew();
        // RunUntil cannot be used here because it calls Update in each frame. This loop advances
        // only the sound, so the events wait for the single Update after it.
        while (clock.Elapsed.TotalSeconds < 20)
        {
            Thread.Sleep(10);
            var now = clock.Elapsed;
            _audio.Advance((now - last).TotalSeconds);
            last = now;
            double t = _player.CurrentTimeMs;
            // Runs in each pass once sound is heard; Kill returns at once when the listener is
            // already stopped.
            if (t > 0) _server.Kill();
            // The start value of -1 makes the first reading count as a change. After that the
            // watch measures how long the position has stood still.
            if (t != heardTo) { heardTo = t; still.Restart(); }
            else if (t > 0 && still.Elapsed.TotalSeconds > 2.5) break; // played out, and past the last retry
        }
        _player.Update();

        Assert.Equal([MediaPlayerEvent.MetaDataReady, MediaPlayerEvent.ReadyToPlay, MediaPlayerEvent.Started, MediaPlayerEvent.Error],
            _events.Select(e => e.Type));
        Assert.Equal(MediaErrorCode.LoadFailed, _events[^1].Code);
    }

    [Fact]
    public void A_server_that_dies_mid_way_is_heard_to_the_last_byte_that_came_then_play_reopens_there()
    {
        // 10 s at 32 kbit/s; the server gives 6 s of it, holds the connection, then dies.
        var mp3 = TestMedia.Mp3(32, (440, 10));
        // For 40,000 bytes this is 24,000, sent in 1.5 s at 16,000 bytes a second.
        long cut = mp3.Length * 6 / 10;
        _server.Serve("/dies.mp3", mp3, bytesPerSecond: 16_000, cutAfter: cut, cutWhen: new TaskCompletionSource().Task);
        _player.AutoStart = true;
        _player.Open(_server.Url("/dies.mp3"));
        Assert.True(RunUntil(() => _player.BufferingProgress >= 0.59f, 5), "the first 60 % did not arrive");
        _server.Kill();

        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.Error), 15), "no error after the server died");
        var error = _events.First(e => e.Type == MediaPlayerEvent.Error);
        Assert.Equal(MediaErrorCode.LoadFailed, error.Code);
        Assert.False(Saw(MediaPlayerEvent.FinishedPlaying));
        // Everything that arrived was played before the error: 60 % of 10 s, less one MP3 frame's worth.
        Assert.InRange(error.AtMs, 5_700, 6_100);
        Assert.False(_player.IsPlaying);

        _server.Revive();
        // Remembers how many requests came before Play, so that the check below sees only those
        // made by reopening.
        int requests = _server.Requests.Count;
        _player.Play();
        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.FinishedPlaying), 10), "after play the media did not open again and play to its end");
        // Above byte 21,600 means it resumed near the break, not from the start. The cut still
        // applies to each response, but the rest of the file is shorter than 24,000 bytes, so this
        // one runs to the end.
        Assert.Contains(_server.Requests.Skip(requests), r => r.Start > cut * 9 / 10);
        // The Started from before the failure is still in the list, so the search begins at the
        // error.
        var again = _events.SkipWhile(e => e.Type != MediaPlayerEvent.Error).First(e => e.Type == MediaPlayerEvent.Started);
        Assert.InRange(again.AtMs, 5_500, 6_500);
    }

    [Fact]
    public void A_dropped_connection_goes_on_from_the_first_missing_byte()
    {
        // Every answer drops its connection after a third of the file; the first drop comes once it is heard.
        var mp3 = TestMedia.Mp3(32, (440, 6));
        // The task behind the cut completes once and stays completed, so only the first drop
        // waits; later ones come as soon as a third has been sent.
        _server.Serve("/drops.mp3", mp3, bytesPerSecond: 12_000, cutAfter: mp3.Length / 3, cutWhen: _heard.Task);
        _player.AutoStart = true;
        _player.Open(_server.Url("/drops.mp3"));

        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.FinishedPlaying) || Saw(MediaPlayerEvent.Error), 15));
        Assert.False(Saw(MediaPlayerEvent.Error), _player.ErrorText);
        var starts = _server.Requests.Where(r => r.Path == "/drops.mp3").Select(r => r.Start).ToList();
        // With 24,000 bytes the starts are 0, 8,000 and 16,000. If the length does not divide by
        // three, the third answer is also cut, a byte or two short, and a fourth request follows,
        // hence Take(3).
        Assert.Equal([0, mp3.Length / 3, 2 * (mp3.Length / 3)], starts.Take(3));
        Assert.InRange(_events.Last().AtMs, 5_800, 6_200);
    }

    [Fact]
    public void A_stalled_stream_reports_buffering_and_plays_on_when_bytes_flow_again()
    {
        var mp3 = TestMedia.Mp3(32, (440, 4));
        var release = new TaskCompletionSource();
        // The stall begins at a quarter of the file, about 1 s into the sound, and applies to each
        // response that reaches that byte until the task completes.
        _server.Serve("/stalls.mp3", mp3, bytesPerSecond: 16_000, stallAt: mp3.Length / 4, stallUntil: release.Task);
        _player.AutoStart = true;
        _player.Open(_server.Url("/stalls.mp3"));

        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.BufferingStarted), 5), "no buffering event while the stream stood still");
        Assert.True(_player.IsBuffering);
        // Buffering is not a pause: the player still counts as playing while its position stands
        // still.
        Assert.True(_player.IsPlaying);
        double stoodAt = _player.CurrentTimeMs;
        // Kept short, because a stall that outlasts the retries ends in an error.
        RunUntil(() => false, 0.3);
        Assert.Equal(stoodAt, _player.CurrentTimeMs);

        release.SetResult();
        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.FinishedPlaying) || Saw(MediaPlayerEvent.Error), 10));
        Assert.False(Saw(MediaPlayerEvent.Error), _player.ErrorText);
        // Leaves out the opening events, so the comparison also proves there was exactly one stall
        // and one recovery.
        var order = _events.Select(e => e.Type).Where(t => t is MediaPlayerEvent.BufferingStarted or MediaPlayerEvent.BufferingEnded or MediaPlayerEvent.FinishedPlaying).ToList();
        Assert.Equal([MediaPlayerEvent.BufferingStarted, MediaPlayerEvent.BufferingEnded, MediaPlayerEvent.FinishedPlaying], order);
        Assert.False(_player.IsBuffering);
    }

    [Fact]
    public void A_stream_that_never_moves_again_fails_after_its_retries()
    {
        var mp3 = TestMedia.Mp3(32, (440, 4));
        // Without stallUntil the server never resumes. A retry that starts at the stall byte falls
        // into the same stall with no bytes before it, so it makes no progress.
        _server.Serve("/stuck.mp3", mp3, bytesPerSecond: 16_000, stallAt: mp3.Length / 4);
        _player.AutoStart = true;
        _player.Open(_server.Url("/stuck.mp3"));

        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.Error), 15), "a stream standing still for good never failed");
        Assert.Equal(MediaErrorCode.LoadFailed, _events.First(e => e.Type == MediaPlayerEvent.Error).Code);
        Assert.True(Saw(MediaPlayerEvent.BufferingStarted));
        // The first request and one per retry, each from the byte where it stood still.
        var retries = _server.Requests.Where(r => r.Path == "/stuck.mp3").Skip(1).ToList();
        Assert.Equal(MediaPlayer.NetworkPolicy.Retries, retries.Count);
        Assert.All(retries, r => Assert.Equal(mp3.Length / 4, r.Start));
        Assert.False(Saw(MediaPlayerEvent.FinishedPlaying));
    }

    /// <summary>
    /// Returns the URL so that a route can be registered and opened in one expression. The order of
    /// parameters differs from the server's own Serve, so pass the optional ones by name.
    /// </summary>
    private string Serve(string path, byte[] body, string contentType = "audio/mpeg", int status = 200, long cutAfter = -1, int bytesPerSecond = 0, Task? cutWhen = null)
    {
        _server.Serve(path, body, bytesPerSecond, contentType, status, cutAfter, cutWhen);
        return _server.Url(path);
    }

    private static byte[] Damaged(byte[] mp3)
    {
        var copy = (byte[])mp3.Clone();
        // Overwrites from 2/5 to 3/5: bytes 9,600 to 14,400 of 24,000. Head and tail stay valid,
        // and the fixed seed gives the same noise in each run.
        new Random(7).NextBytes(copy.AsSpan(copy.Length * 2 / 5, copy.Length / 5));
        return copy;
    }

    [Fact]
    public void A_server_without_ranges_or_length_still_plays_to_the_end()
    {
        _server.Serve("/plain.mp3", TestMedia.Mp3(32, (440, 2)), bytesPerSecond: 16_000, plain: true);
        _player.AutoStart = true;
        _player.Open(_server.Url("/plain.mp3"));

        Assert.True(RunUntil(() => Saw(MediaPlayerEvent.FinishedPlaying) || Saw(MediaPlayerEvent.Error), 6));
        Assert.DoesNotContain(_events, e => e.Type == MediaPlayerEvent.Error);
        Assert.True(Saw(MediaPlayerEvent.Started));
        Assert.InRange(_events.Last().AtMs, 1800, 2300);
        // No length was ever sent, so full buffering can only be known from the body having ended.
        Assert.Equal(1f, _player.BufferingProgress);
    }

    [Fact]
    public void A_local_file_plays_with_full_buffer()
    {
        // The random name keeps test runs that share the temporary folder from overwriting each
        // other's file.
        string file = Path.Combine(Path.GetTempPath(), $"pemilumo-{Guid.NewGuid():N}.mp3");
        File.WriteAllBytes(file, TestMedia.Mp3(32, (440, 2)));
        try
        {
            _player.AutoStart = true;
            _player.Open(file);
            Assert.True(RunUntil(() => Saw(MediaPlayerEvent.Started), 3));
            Assert.Equal(1f, _player.BufferingProgress);
            Assert.Equal(file, _player.MediaPath);
        }
        finally
        {
            // Closes the player before the delete, so that it is no longer reading the file. The
            // finally block does this even when an assertion fails.
            _player.Close();
            File.Delete(file);
        }
    }
}

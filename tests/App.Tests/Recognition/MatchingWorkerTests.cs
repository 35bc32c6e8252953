/*
 * Tests the matching thread of ARMatchingWorker: which frames it takes, how it hands over results,
 * and how it fails, stops and restarts. GatedMatch replaces the real matching and holds each pass
 * until the test releases it, so a test can act while a pass is under way. Each frame carries a
 * number in its single pixel, which shows afterwards which frames were matched. Waits have a limit
 * of five seconds, and checks that nothing happens watch for 100 milliseconds.
 */
using OpenCvSharp;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

public sealed class MatchingWorkerTests
{
    static readonly TavrinARTrackable Page = new() { pageName = "PELU001" };

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "a matching thread may still wait on its semaphore when the test ends")]
    sealed class GatedMatch
    {
        public readonly List<int> Seen = [];
        public readonly SemaphoreSlim Release = new(0);
        public bool Throw;

        public List<TavrinARMatchingInfo>? Match(Mat frame)
        {
            // The pass runs on the worker's thread while the test reads the list from its own,
            // hence the lock here and in Frames.
            lock (Seen) Seen.Add(frame.At<int>(0, 0));
            Release.Wait();
            if (Throw) throw new InvalidOperationException("pass failed");
            return [new TavrinARMatchingInfo(Page, [])];
        }

        public int[] Frames()
        {
            lock (Seen) return [.. Seen];
        }
    }

    /// <summary>
    /// The worker supplies the picture and the callback fills it, here with one integer that Match
    /// reads back.
    /// </summary>
    static void Offer(ARMatchingWorker worker, int id) => worker.Offer(m =>
    {
        m.Create(1, 1, MatType.CV_32SC1);
        m.Set(0, 0, id);
    });

    [Fact]
    public void Only_the_newest_frame_is_matched_and_only_after_the_last_results_were_taken()
    {
        var gate = new GatedMatch();
        using var worker = new ARMatchingWorker(gate.Match);
        worker.Start();

        Offer(worker, 1);
        // Frame 1 must be in its pass before the next offers, or a newer frame could replace it
        // unseen.
        Assert.True(SpinWait.SpinUntil(() => worker.IsBusy, 5000));
        Offer(worker, 2);
        Offer(worker, 3);
        Offer(worker, 4);
        gate.Release.Release();
        Assert.True(SpinWait.SpinUntil(() => worker.Passes == 1, 5000));

        // results are waiting: the worker leaves the newest frame alone
        Assert.False(SpinWait.SpinUntil(() => worker.IsBusy, 100));
        Assert.Equal([1], gate.Frames());

        Assert.NotNull(worker.TakeResults());
        // Taking results also clears them, which frees the worker to take frame 4.
        Assert.Null(worker.TakeResults());
        Assert.True(SpinWait.SpinUntil(() => worker.IsBusy, 5000));
        gate.Release.Release();
        Assert.True(SpinWait.SpinUntil(() => worker.Passes == 2, 5000));
        Assert.Equal([1, 4], gate.Frames());
    }

    [Fact]
    public void A_failing_pass_is_reported_and_the_worker_goes_on()
    {
        var gate = new GatedMatch { Throw = true };
        using var worker = new ARMatchingWorker(gate.Match);
        var failures = new List<Exception>();
        worker.PassFailed += e => { lock (failures) failures.Add(e); };
        worker.Start();
        Offer(worker, 1);
        // The semaphore remembers this release, so it works even if the pass has not reached its
        // wait yet.
        gate.Release.Release();
        Assert.True(SpinWait.SpinUntil(() => worker.Passes == 1, 5000));
        // A failed pass counts in Passes but leaves no results, so nothing holds back the next
        // frame.
        Assert.Null(worker.TakeResults());

        gate.Throw = false;
        Offer(worker, 2);
        gate.Release.Release();
        Assert.True(SpinWait.SpinUntil(() => worker.Passes == 2, 5000));
        Assert.NotNull(worker.TakeResults());
        Assert.Single(failures);
        Assert.Equal([1, 2], gate.Frames());
    }

    [Fact]
    public async Task Stopping_waits_for_the_pass_and_a_restart_forgets_old_frames_and_results()
    {
        var gate = new GatedMatch();
        using var worker = new ARMatchingWorker(gate.Match);
        worker.Start();
        Offer(worker, 1);
        Assert.True(SpinWait.SpinUntil(() => worker.IsBusy, 5000));
        // Frame 2 stays pending behind the held pass, to show later that the restart drops it.
        Offer(worker, 2);
        var stopping = Task.Run(worker.Stop);
        // The delay finishes first because Stop is still waiting for the held pass.
        Assert.NotSame(stopping, await Task.WhenAny(stopping, Task.Delay(100)));
        gate.Release.Release();
        Assert.Same(stopping, await Task.WhenAny(stopping, Task.Delay(5000)));

        worker.Start();
        // Nothing releases the gate again, so a pass on frame 2 would stay busy and be noticed.
        Assert.False(SpinWait.SpinUntil(() => worker.IsBusy, 100), "the restarted worker took an old frame");
        Assert.Null(worker.TakeResults());
        Assert.Equal([1], gate.Frames());
    }
}

/*
 * Drives a single trackable through engine frames and checks which found, update and lost events
 * it raises. The nested Page sets up the manager and the trackable, and its callbacks write to one
 * event list from which the counts are taken. Tests report passes and results through Frame, or
 * call SetTrackingResult directly when no frame should go by. Times are therefore frame counts:
 * 0.8 s is 48 frames.
 */
using PemiLumo.Engine;
using TavrinARForUnity;

namespace PemiLumo.App.Tests.Recognition;

/// <summary>Found / update / lost of a page, frame by frame on the engine's clock (1/60 s per frame).</summary>
[Collection(DetectorCollection.Name)]
public sealed class TrackableTests
{
    sealed class Page : IDisposable
    {
        readonly EngineFixture _fx = new();
        public readonly TavrinARTrackable Trackable;
        public readonly List<string> Events = [];
        public int Found => Events.Count(e => e == "found");
        public int Lost => Events.Count(e => e == "lost");
        public int Updates => Events.Count(e => e == "update");

        /// <summary>
        /// Callbacks are attached before the first step, so no event raised in it could be missed.
        /// That step runs here so that the frames a test counts begin after the set-up.
        /// </summary>
        public Page(int foundWaiting = 0)
        {
            new GameObject("TavrinARManager").AddComponent<TavrinARManager>();
            Trackable = new GameObject("PELU001").AddComponent<TavrinARTrackable>();
            Trackable.foundTrackingWaitingMatching = foundWaiting;
            Trackable.onFound = () => Events.Add("found");
            Trackable.onUpdate = () => Events.Add("update");
            Trackable.onLost = () => Events.Add("lost");
            _fx.Engine.Step();
        }

        /// <summary>One frame; <paramref name="pass"/>: a matching pass ended in it; <paramref name="result"/>: it found this page.</summary>
        public void Frame(bool pass = false, bool result = false)
        {
            // Both reports come before the step, so the trackable's update in this same frame
            // already sees them.
            if (pass) TavrinARManager.NotePassFinished();
            if (result) Trackable.SetTrackingResult([]);
            _fx.Engine.Step();
        }

        public void Dispose() => _fx.Dispose();
    }

    [Fact]
    public void The_first_result_finds_the_page_at_once_and_it_is_lost_after_0_8_s_with_passes_going_on()
    {
        using var page = new Page();
        // No frame is stepped between this call and the asserts, which shows that the event comes
        // from the call itself.
        page.Trackable.SetTrackingResult([]);
        Assert.Equal(["found"], page.Events);
        Assert.True(page.Trackable.isOnTracking);

        // passes every 6 frames (0.1 s), none for this page: lost at 0.8 s, not before
        int frames = 0;
        while (page.Lost == 0 && frames < 200) page.Frame(pass: ++frames % 6 == 0);
        // 0.8 s at 60 frames a second is 48 frames; 49 leaves room for rounding in the summed
        // frame times.
        Assert.InRange(frames, 48, 49);
        // Equality means that the frame which loses the page still raises its update.
        Assert.Equal(frames, page.Updates);
        Assert.False(page.Trackable.isOnTracking);
        Assert.Equal(1, page.Found);
    }

    [Fact]
    public void Without_matching_passes_the_page_is_lost_only_at_the_second_pass_after_0_8_s()
    {
        using var page = new Page();
        page.Trackable.SetTrackingResult([]);
        for (int i = 0; i < 90; i++) page.Frame();             // 1.5 s, no pass finished
        Assert.Equal(0, page.Lost);
        // The time limit has long passed, yet this first pass must not lose the page, nor may the
        // ten idle frames after it. Only the next pass does.
        page.Frame(pass: true);
        for (int i = 0; i < 10; i++) page.Frame();
        Assert.Equal(0, page.Lost);
        page.Frame(pass: true);
        Assert.Equal(1, page.Lost);
        // 90 + 1 + 10 + 1 frames, with an update in each of them.
        Assert.Equal(102, page.Updates);
    }

    [Fact]
    public void A_page_seen_again_and_again_is_never_lost_and_found_only_once()
    {
        using var page = new Page();
        page.Trackable.SetTrackingResult([]);
        // Results come at frames 30, 60 and so on, each with a pass, and the 0.5 s gap stays below
        // the 0.8 s limit.
        for (int i = 1; i <= 300; i++) page.Frame(pass: i % 6 == 0, result: i % 30 == 0);   // a result every 0.5 s for 5 s
        Assert.Equal(1, page.Found);
        Assert.Equal(0, page.Lost);
        for (int i = 1; i <= 60; i++) page.Frame(pass: i % 6 == 0);
        Assert.Equal(1, page.Lost);
    }

    [Fact]
    public void With_two_results_to_wait_for_the_third_finds_and_passes_without_one_do_not_reset_the_count()
    {
        using var page = new Page(foundWaiting: 2);
        page.Frame(pass: true, result: true);
        // Thirty passes without a result lie between the first and second result; if they cleared
        // the counter, the third result below would not find the page.
        for (int i = 0; i < 30; i++) page.Frame(pass: true);
        page.Frame(pass: true, result: true);
        Assert.Equal(0, page.Found);
        page.Frame(pass: true, result: true);
        Assert.Equal(1, page.Found);
        Assert.Equal(0, page.Trackable.foundTrackingCounter);
    }

    [Fact]
    public void Disabling_a_tracked_page_ends_tracking_without_a_lost_event()
    {
        using var page = new Page();
        page.Trackable.SetTrackingResult([]);
        page.Frame();
        page.Trackable.GameObject.SetActive(false);
        Assert.False(page.Trackable.isOnTracking);
        // Two seconds of passes while disabled and two more after enabling are well over the
        // limit, so a lost event merely put off would show up here.
        for (int i = 0; i < 120; i++) page.Frame(pass: true);
        page.Trackable.GameObject.SetActive(true);
        for (int i = 0; i < 120; i++) page.Frame(pass: true);
        Assert.Equal(0, page.Lost);
        page.Trackable.SetTrackingResult([]);
        // One found from before the disabling and one from the new result, so the page starts
        // afresh.
        Assert.Equal(2, page.Found);
    }
}

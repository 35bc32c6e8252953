/*
 * Plays the listening narration from a local file server that misbehaves in a chosen way. The
 * constructor shortens the player's network patience and serves the content files intact; each
 * test then serves the narration path again with its own fault and points StoryApp at the server.
 * Lasting faults must end in an error popup, lead back to the main view and leave no reading on
 * the server. A passing stall must only hold the clock until bytes flow again.
 */
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Desktop;
using PemiLumo.Engine.Audio;
using PemiLumo.Engine.Tests.Audio;

namespace PemiLumo.App.Tests.Story;

/// <summary>
/// Narrations that do not come as they should: the book's files come from a server of the test's own (the
/// embedded server points its file addresses there), which answers the listening narration badly. Each ends
/// in a popup that leads back to the book menu, and no reading record is sent.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class NarrationFaultTests : IDisposable
{
    const string Narration = "/audio/PELU001_listening.mp3";

    readonly NarrationServer _files = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the policy from before the
    /// test changed it.
    /// </summary>
    readonly MediaNetworkPolicy _policyBefore = MediaPlayer.NetworkPolicy;
    readonly byte[] _mp3;

    public NarrationFaultTests()
    {
        // A stalled or dropped stream gives up in seconds rather than the app's half a minute.
        MediaPlayer.NetworkPolicy = new MediaNetworkPolicy(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(1), 3, TimeSpan.FromMilliseconds(100));
        string content = ServerStartup.FindContentFolder();
        // Serves the archives and audio under their relative paths, with forward slashes on every
        // platform, so that only the narration is faulty.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "archives")).Concat(Directory.EnumerateFiles(Path.Combine(content, "audio"))))
            _files.Serve("/" + Path.GetRelativePath(content, file).Replace('\\', '/'), File.ReadAllBytes(file), contentType: "application/octet-stream");
        _mp3 = File.ReadAllBytes(Path.Combine(content, "audio", "PELU001_listening.mp3"));
    }

    public void Dispose()
    {
        // The policy is static and would otherwise keep its short limits for tests that run later.
        MediaPlayer.NetworkPolicy = _policyBefore;
        _files.Dispose();
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "missing", "LoadFailed" },
        { "server-error", "LoadFailed" },
        { "web-page", "DecodeFailed" },
        { "truncated", "DecodeFailed" },
        { "damaged", "DecodeFailed" },
        { "stalls", "LoadFailed" },
        { "dies", "LoadFailed" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_narration_ends_in_the_connect_error_popup_and_is_not_recorded(string fault, string code)
    {
        switch (fault)
        {
            case "missing": _files.Serve(Narration, _mp3, status: 404); break;
            case "server-error": _files.Serve(Narration, _mp3, status: 500); break;
            case "web-page": _files.Serve(Narration, "<!doctype html><html><body>점검 중입니다</body></html>"u8.ToArray(), contentType: "text/html"); break;
            case "truncated": _files.Serve(Narration, _mp3[..(_mp3.Length / 4 + 77)]); break;
            case "damaged":
                // Works on a copy and overwrites a tenth of the bytes, starting a fifth of the way
                // in. The fixed seed makes the damage the same on each run.
                var damaged = (byte[])_mp3.Clone();
                new Random(3).NextBytes(damaged.AsSpan(damaged.Length / 5, damaged.Length / 10));
                _files.Serve(Narration, damaged);
                break;
            case "stalls": _files.Serve(Narration, _mp3, bytesPerSecond: 64_000, stallAt: _mp3.Length / 5); break;
            // Nothing ever completes this task; the break comes from the Kill below, once a fifth
            // of the file has arrived.
            case "dies": _files.Serve(Narration, _mp3, bytesPerSecond: 64_000, cutAfter: _mp3.Length / 5, cutWhen: new TaskCompletionSource().Task); break;
        }
        using var story = new StoryApp(s => s.FilesBaseUrl = _files.Url(""));
        story.Open("1", MainEnumType.EStoryBookType.LISTEN);
        if (fault == "dies")
        {
            // Waits for 0.19, just under the 0.2 where the stream is held, so rounding cannot keep
            // the condition from being met.
            story.Until(() => StoryApp.Media.BufferingProgress >= 0.19f, "a fifth of the narration arrived");
            _files.Kill();
        }
        story.App.UntilPopup(PopupType.TITLE_CONFIRM, 60);
        Assert.Contains(story.Driver.Log, l => l == "Movie Error : " + code);
        Assert.Contains("(" + code + ")", LoginApp.ShownPopup!.txt_msg!.Value);
        // These two faults leave a good beginning, which must be heard for more than five seconds
        // before the error appears.
        if (fault is "truncated" or "dies") Assert.True(StoryApp.Panel.CurrentTime > 5, "what had arrived was not played first");
        Assert.DoesNotContain(story.Driver.Log, l => l.StartsWith("ShowRetryPopup", StringComparison.Ordinal));

        story.App.ClickPopupButton(1).UntilScene("ARMain");
        Assert.Equal(MainEnumType.EARMainViewType.Main, Container.InfoSystem.UserInfoManager.Instance!.ARMainViewType);
        Assert.Empty(story.ReadingsOnServer());
    }

    [Fact]
    public void A_stream_that_stands_still_shows_the_sign_holds_the_clock_and_plays_on_when_bytes_flow_again()
    {
        // The test holds this switch: the server stands still after a fifteenth of the file until
        // SetResult is called.
        var flowsAgain = new TaskCompletionSource();
        _files.Serve(Narration, _mp3, bytesPerSecond: 64_000, stallAt: _mp3.Length / 15, stallUntil: flowsAgain.Task);
        using var story = new StoryApp(s => s.FilesBaseUrl = _files.Url(""));
        story.Open("1", MainEnumType.EStoryBookType.LISTEN).UntilPlaying();

        story.Until(() => StoryApp.Panel.IsShowingBuffering, "the waiting sign once what arrived has been heard", 30);
        double held = StoryApp.Media.CurrentTimeMs;
        story.Driver.Wait(0.5);
        Assert.True(StoryApp.Panel.IsShowingBuffering);
        // Over the half second waited, the clock may move by 100 ms at most; a running one would
        // gain about 500.
        Assert.InRange(StoryApp.Media.CurrentTimeMs, held, held + 100);

        flowsAgain.SetResult();
        // The sign must be gone and the clock more than a second past the held position, which
        // shows that playback really resumed.
        story.Until(() => !StoryApp.Panel.IsShowingBuffering && StoryApp.Media.CurrentTimeMs > held + 1000, "the narration going on", 15);
        Assert.DoesNotContain(story.Driver.Log, l => l.StartsWith("Movie Error", StringComparison.Ordinal));
        Assert.Null(LoginApp.ShownPopup);
    }
}

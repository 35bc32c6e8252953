/*
 * Plays the sample books through the story screen, without a window, in its three uses: listening,
 * reading together and repeat lists. Each test builds a StoryApp, opens a book or a list, waits
 * until it plays, and then acts through clicks, the back key or a direct seek on the shared media
 * player. Results are read from three places: the screen's objects, the driver's log and the
 * readings held by the server. Seeking close to the end or to a turn saves playing whole
 * narrations. Times need care: the player counts in milliseconds, the panel in seconds.
 */
using Container.AudioPlayer;
using Container.InfoSystem;
using Container.PopupSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Login;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;

namespace PemiLumo.App.Tests.Story;

/// <summary>The Listen and Together screen driven through its controls against the embedded server and its sample books.</summary>
[Collection(EngineCollection.Name)]
public sealed class ListenScreenTests
{
    [Fact]
    public void A_narration_heard_to_its_end_is_recorded_and_asks_to_listen_again()
    {
        using var story = new StoryApp();
        story.Open("1", MainEnumType.EStoryBookType.LISTEN).UntilPlaying();
        Assert.Contains(story.Driver.Log, l => l.StartsWith("Listening streaming URL : http://127.0.0.1:", StringComparison.Ordinal));
        // Taken before the end is reached, so the record found later must come from this hearing.
        Assert.Empty(story.ReadingsOnServer());

        // Pause holds the time; play goes on from there.
        story.Click("AudioControlPanel/controlUI/btn_pause");
        // Read after the pause click, so the value is already the held one; half a second later it
        // must be exactly the same.
        double held = StoryApp.Media.CurrentTimeMs;
        story.Driver.Wait(0.5);
        Assert.Equal(held, StoryApp.Media.CurrentTimeMs);
        Assert.False(StoryApp.Panel.b_IsAudioPlaying);
        story.Click("AudioControlPanel/controlUI/btn_play").PlayFor(200);

        // Ten seconds on, ten seconds back.
        double before = StoryApp.Media.CurrentTimeMs;
        story.Click("AudioControlPanel/controlUI/btn_fast");
        // Half a second short of the full ten leaves room for the player's inexact landing: from
        // 2,000 ms the wait ends at 11,500.
        story.Until(() => StoryApp.Media.CurrentTimeMs >= before + 9_500, "the jump forward");
        before = StoryApp.Media.CurrentTimeMs;
        story.Click("AudioControlPanel/controlUI/btn_rewind");
        // The narration plays on while the test waits, so the target is nine seconds back, not
        // ten: from 12,000 ms anything up to 3,000 passes. The jump forward came first so that
        // there are ten seconds to go back over.
        story.Until(() => StoryApp.Media.CurrentTimeMs <= before - 9_000, "the jump back");

        // Dragging the knob near the end seeks there; the rest plays out.
        var track = story.Driver.Find("ListenNTogether/AudioControlPanel/controlUI/obj_slider/track").Transform;
        var knob = story.Driver.Find("ListenNTogether/AudioControlPanel/controlUI/obj_slider/track/handle").Transform;
        // Stops at 96 % of the track's width, on its middle line. The check below accepts 90 to
        // 100 % of the total, which allows for the knob's size and for playing on.
        var end = new System.Numerics.Vector2(track.ScreenRect.X + track.ScreenRect.Width * 0.96f, track.ScreenRect.Center.Y);
        story.Driver.Drag(knob.ScreenRect.Center, end);
        float total = StoryApp.Panel.TotalTime;
        // The player's milliseconds are divided by 1000 to compare with the panel's total in
        // seconds.
        Assert.InRange(StoryApp.Media.CurrentTimeMs / 1000, total * 0.9, total);
        // Within the last ten seconds the jump forward goes to the very end: the narration is over, not damaged.
        story.Click("AudioControlPanel/controlUI/btn_fast");
        story.App.UntilPopup(PopupType.RETRY_PEMI, 30);
        Assert.Contains(story.Driver.Log, l => l == "ShowRetryPopup themeCode : PEMI_01");
        // The popup and the server's record need not come in the same frame, so the record is
        // waited for.
        story.Until(() => story.ReadingsOnServer().Contains(("PELU001", "LISTENING")), "the reading record on the server");

        // The stop button goes back to the book's menu.
        story.Driver.Click(LoginApp.ShownPopup!.GameObject.Path + "/panel/btn_stop");
        story.App.UntilScene("ARMain");
        Assert.Equal(MainEnumType.EARMainViewType.Main, UserInfoManager.Instance!.ARMainViewType);
    }

    [Fact]
    public void Reading_together_marks_the_childs_turns_and_prompts_at_each()
    {
        using var story = new StoryApp();
        story.Open("1", MainEnumType.EStoryBookType.TOGETHER).UntilPlaying();
        var ui = StoryApp.Controller;
        // Each turn's time is text in minutes and seconds, such as "1:05"; it is parsed below to
        // place the flags and to seek.
        var turns = ui.mStoryTogetherTimeList.Select(t => t.time).ToList();
        Assert.NotEmpty(turns);
        // The marker list can be longer than the list of turns; the surplus markers must stay
        // hidden, which the next check confirms.
        story.Until(() => ui.rt_markerList.Count(m => m.GameObject.ActiveSelf) == turns.Count, "one flag per turn");
        Assert.All(ui.rt_markerList.Skip(turns.Count), m => Assert.False(m.GameObject.ActiveSelf));
        float width = ui.rt_timeListParent!.Size.X, total = StoryApp.Panel.SliderMaxValue;
        for (int i = 0; i < turns.Count; i++)
        {
            var parts = turns[i].Split(':');
            float seconds = int.Parse(parts[0]) * 60 + int.Parse(parts[1]);
            // A flag stands at its share of the time bar: with a width of 600 and a total of 120,
            // a turn at "0:30" belongs at 600 / 120 * 30 = 150. The comparison is to one decimal
            // place.
            Assert.Equal(width / total * seconds, ui.rt_markerList[i].AnchoredPosition.X, 1);
        }
        Assert.True(story.Driver.Find("ListenNTogether/gbj_togetherView").ActiveSelf);
        Assert.False(story.Driver.Find("ListenNTogether/gbj_listenView").ActiveSelf);
        Assert.True(ui.rt_togetherHandle!.GameObject.ActiveSelf);

        // Shortly before the first turn: the prompt comes when the clock reads the turn's time.
        var first = turns[0].Split(':');
        double turnMs = (int.Parse(first[0]) * 60 + int.Parse(first[1])) * 1000.0;
        // The player is set 1.5 seconds early so that the clock runs into the turn by playing: for
        // "1:05" it goes to 63,500 ms, and the prompt is due at 65,000.
        StoryApp.Media.Seek(turnMs - 1500);
        story.Until(() => ui.b_isShowText, "the child's prompt", 10);
        // Must be read at once after the wait: a second later the clock would show another time.
        Assert.Equal(turns[0], StoryApp.Panel.CurrentTimeText);
        Assert.Equal(PemiLumoText.TOGETHER_TEXT1, ui.txt_together!.Value);
        story.Until(() => ui.cg_textBox!.Alpha > 0.99f, "the prompt's bubble shown", 2);

        // While it shows, the vocabulary popup does not open.
        story.Click("btn_vocaDic");
        // Both the flag and the object are checked, so neither can change without the other.
        Assert.False(ui.b_isShowVocaDic);
        Assert.False(story.Driver.Find("ListenNTogether/gbj_vocaDicPopup").ActiveSelf);

        // After three seconds it fades; the narration has gone on past the turn, so it does not come back.
        story.Until(() => !ui.b_isShowText, "the prompt's end", 5);
        story.Until(() => ui.cg_textBox!.Alpha < 0.01f, "the bubble faded", 3);
        story.Click("btn_vocaDic");
        Assert.True(ui.b_isShowVocaDic);
        Assert.True(story.Driver.Find("ListenNTogether/gbj_vocaDicPopup").ActiveSelf);
        // The book's word cards are on the dictionary's carousel; its close button hides it again.
        var cards = BookInfoManager.Instance!.mStorycardTextList;
        Assert.NotEmpty(cards);
        // Hidden carousel items are left out, as they stand for no card of this book.
        var words = VocaDicScrollView.Instance!.arry_Items.Where(i => i.GameObject.ActiveSelf).Select(i => i.txt_top!.Value).ToList();
        // Both sides are sorted, so the cards may stand in a different order on the carousel, but
        // none may be missing or doubled.
        Assert.Equal(cards.Select(c => c.cardVoca).Order(), words.Order());
        story.Click("gbj_vocaDicPopup/btn_close");
        Assert.False(ui.b_isShowVocaDic);
        Assert.False(story.Driver.Find("ListenNTogether/gbj_vocaDicPopup").ActiveSelf);
    }

    [Fact]
    public void Reading_together_from_a_content_file_with_empty_turns_marks_the_real_ones()
    {
        using var story = new StoryApp();
        var real = 0;
        // The callback gets the content file's text and returns a changed one. It puts a null
        // before the first turn and another after the last, and keeps the count from before: with
        // 4 real turns the list has 6 entries, and 4 must remain.
        story.Open("1", MainEnumType.EStoryBookType.TOGETHER, damage: text =>
        {
            var json = System.Text.Json.Nodes.JsonNode.Parse(text)!;
            var turns = json["pelubookData"]!["storyTogetherTimeList"]!.AsArray();
            real = turns.Count;
            turns.Insert(0, null);
            turns.Add(null);
            return json.ToJsonString();
        }).UntilPlaying();
        var ui = StoryApp.Controller;

        // Shows that the callback ran and that the book has turns; with zero the comparisons below
        // would hold without testing anything.
        Assert.True(real > 0);
        Assert.Equal(real, ui.mStoryTogetherTimeList.Count);
        story.Until(() => ui.rt_markerList.Count(m => m.GameObject.ActiveSelf) == real, "one flag per real turn");
    }

    [Fact]
    public void The_back_key_pauses_asks_and_resumes_only_what_played()
    {
        using var story = new StoryApp();
        story.Open("2", MainEnumType.EStoryBookType.LISTEN).UntilPlaying();

        story.Driver.PressBack();
        story.App.UntilPopup(PopupType.YESNO);
        // Asking must itself pause the narration; the first button then gives back the state from
        // before the question.
        Assert.False(StoryApp.Media.IsPlaying);
        story.App.ClickPopupButton(1);
        story.Until(() => StoryApp.Media.IsPlaying, "resumed after the first button");
        story.PlayFor(300);

        // Paused by hand, the first button leaves it paused.
        story.Click("AudioControlPanel/controlUI/btn_pause");
        story.Driver.PressBack();
        story.App.UntilPopup(PopupType.YESNO);
        story.App.ClickPopupButton(1);
        // A wrong resume might come a few frames late, so half a second passes before the check
        // that nothing plays.
        story.Driver.Wait(0.5);
        Assert.False(StoryApp.Media.IsPlaying);

        // The second button leaves for the book's menu; nothing was recorded as read.
        story.Click("gbj_back");
        story.App.UntilPopup(PopupType.YESNO);
        story.App.ClickPopupButton(2).UntilScene("ARMain");
        Assert.Equal(MainEnumType.EARMainViewType.Main, UserInfoManager.Instance!.ARMainViewType);
        Assert.Empty(story.ReadingsOnServer());
    }

    [Fact]
    public void With_repeat_on_the_end_is_recorded_and_the_narration_starts_again_without_asking()
    {
        using var story = new StoryApp();
        story.Open("3", MainEnumType.EStoryBookType.LISTEN).UntilPlaying();
        story.Click("AudioControlPanel/controlUI/btn_repeat");
        Assert.True(StoryApp.Panel.IsLooping);
        Assert.True(story.Driver.Find("ListenNTogether/AudioControlPanel/controlUI/btn_unrepeat").ActiveSelf);

        // Seconds are turned into milliseconds after taking off two: a total of 60 gives 58,000,
        // leaving a short stretch to play out.
        StoryApp.Media.Seek((StoryApp.Panel.TotalTime - 2) * 1000);
        story.Until(() => story.ReadingsOnServer().Contains(("PELU003", "LISTENING")), "the reading record of the end", 30);
        // The lower bound shows that the clock is really running again and not just reset to zero;
        // the upper one rules out the old position near the end.
        story.Until(() => StoryApp.Media.IsPlaying && StoryApp.Media.CurrentTimeMs is > 300 and < 5000, "the narration again from its start", 30);
        // Checked after the second start, when a popup for the first end would already have been
        // logged.
        Assert.DoesNotContain(story.Driver.Log, l => l.StartsWith("ShowRetryPopup", StringComparison.Ordinal));
        Assert.Null(StoryApp.ShownPopup);
    }

    [Fact]
    public void A_repeat_list_plays_its_books_one_after_another_and_returns_to_the_collection()
    {
        using var story = new StoryApp();
        // The order is the reverse of the book numbers, so a list sorted by number would fail the
        // next wait.
        story.RepeatBooks("2", "1");
        story.UntilPlayingBook("2");
        Assert.True(story.Driver.Find("ListenNTogether/gbj_listenView").ActiveSelf);
        // The end of one book must lead to the next without a click; the longer limit covers
        // loading it.
        story.NearTheEnd().UntilPlayingBook("1", 60);
        Assert.DoesNotContain(story.Driver.Log, l => l.StartsWith("ShowRetryPopup", StringComparison.Ordinal));
        story.NearTheEnd();
        story.App.UntilScene("StoryCollect", 60);
        Assert.Equal(MainEnumType.EMyCollectType.POCKET, UserInfoManager.Instance!.MyCollectType);
        // A story heard in a repeat list is not recorded again.
        Assert.Empty(story.ReadingsOnServer());
    }

    [Fact]
    public void A_repeat_list_of_recordings_plays_each_books_chosen_slots_in_a_row()
    {
        using var story = new StoryApp();
        // Book 1 with both slots chosen, book 2 with slot 1 only (its slot 2 recorded but not chosen).
        string folder = Container.UtilSystem.FileUtility.GetRecordingFolderPath();
        Directory.CreateDirectory(folder);
        // Writes a sine tone under the name the player looks for, the book's sno and the slot. The
        // length is given in samples: 2.4 seconds at 11,025 per second are 26,460.
        void Recording(string sno, string slot, double seconds, double hz) =>
            Audio.SoundFiles.Write(Path.Combine(folder, $"{sno}_{slot}.wav"), 11025, (int)(11025 * seconds), i => 0.3f * MathF.Sin((float)(2 * Math.PI * hz * i / 11025)));
        Recording("PELU001", "recFile_1", 2.4, 440);
        Recording("PELU001", "recFile_2", 1.6, 550);
        Recording("PELU002", "recFile_1", 1.2, 660);
        Recording("PELU002", "recFile_2", 1.2, 770);
        story.RepeatRecordings(
            new RecordHistory { str_bookSno = "PELU001", str_bookNum = "1", bookNum = 1, b_isExistFile1 = true, b_isListenFile1 = true, b_isExistFile2 = true, b_isListenFile2 = true },
            new RecordHistory { str_bookSno = "PELU002", str_bookNum = "2", bookNum = 2, b_isExistFile1 = true, b_isListenFile1 = true, b_isExistFile2 = true });

        // Looks the player up again on each call, so that no check uses an object held from before
        // a change of book.
        var player = () => story.Driver.Find<RecordFileListPlayer>("ListenNTogether/obj_recordFilePlayer");
        story.Until(() => player().b_IsRecordFilePlaying, "the first recording playing", 30);
        Assert.True(story.Driver.Find("ListenNTogether/obj_recordFilePlayer").ActiveSelf);
        Assert.False(story.Driver.Find("ListenNTogether/AudioControlPanel").ActiveSelf);
        Assert.Equal(2, player().obj_control!.RecordFileList.Count);
        // The track index counts from zero, so 1 is the second recording. The index alone could
        // change before the sound starts, hence the second condition.
        story.Until(() => player()._currTrackIndex == 1 && player().b_IsRecordFilePlaying, "the book's second recording", 20);
        story.Until(() => BookInfoManager.Instance?.MyBookInfo?.bookNum == "2" && player().b_IsRecordFilePlaying, "the next book's recording", 30);
        // Slot 2 of this book exists on disk and in its history entry; one item in the list shows
        // that the choice decides, not the file's presence.
        Assert.Single(player().obj_control!.RecordFileList);
        story.App.UntilScene("StoryCollect", 30);
        Assert.Equal(MainEnumType.EMyCollectType.MYSTUDIO, UserInfoManager.Instance!.MyCollectType);
        // Three recordings were played but two lines are expected, so the finish is logged per
        // book and not per recording.
        Assert.Equal(2, story.Driver.Log.Count(l => l == "FinishListenRecordFile"));
    }
}

/*
 * Decodes the built MP3 files and holds them against the timeline in each book's story.json and
 * the turn times in its archive. Both story narrations carry the same lines: listening speaks them
 * all, while together stays silent where the child reads. Books gathers the catalog entry,
 * timeline and archive data of each book; the tests then measure level, pitch or length at the
 * times the timeline gives. Loudness and pitch come from VoiceMeasures, level and length from
 * ContentReader's decoded clips.
 */
using System.Text.RegularExpressions;
using PemiLumo.ContentBuilder.Packaging;

namespace PemiLumo.Content.Tests;

[Collection(BuiltContentCollection.Name)]
public sealed class NarrationTests(BuiltContent content)
{
    // The encoder's frame padding: decoded files may run this much past the assembled sound.
    private const double EncoderSlack = 0.15;

    /// <summary>
    /// Evaluated lazily: a book's files are read when the loop reaches it, and again in each test.
    /// </summary>
    private IEnumerable<(CatalogBook Book, StoryTimeline Story, PeluBookJsonData Data)> Books() =>
        ContentReader.Catalog(content.Dir).Books.Select(b => (b,
            ContentReader.ReadJson<StoryTimeline>(content.PathOf($"books/{b.BookSno}/story.json")),
            ContentReader.ReadJson<PeluBookJsonData>(ContentReader.Unzip(content.PathOf(b.Asset.File))[b.BookSno + ".json"])));

    [Theory]
    [InlineData("LISTENING")]
    [InlineData("TOGETHER")]
    public void Story_narrations_decode_to_their_assembled_length(string kind)
    {
        foreach (var (book, story, _) in Books())
        {
            // Single throws if the book has no resource of this type or more than one.
            var file = book.Resources.Single(r => r.ResourceType == kind).File;
            var expected = kind == "LISTENING" ? story.Listening : story.Together;
            Assert.Equal(expected.File, file);
            var clip = ContentReader.DecodeMp3(content.PathOf(file));
            Assert.Equal(1, clip.Channels);
            Assert.Equal(22050, clip.SampleRate);
            // A narration of 60 s may decode to between 59.98 and 60.15 s.
            Assert.InRange(clip.Seconds, expected.Seconds - 0.02, expected.Seconds + EncoderSlack);
            Assert.InRange(expected.Seconds, 20, 240);
        }
    }

    [Fact]
    public void Turn_markers_are_in_order_inside_the_narration_at_the_silent_turns()
    {
        foreach (var (book, story, data) in Books())
        {
            var times = data.pelubookData.storyTogetherTimeList;
            Assert.NotEmpty(times);
            Assert.All(times, t => Assert.Matches(new Regex("^[0-9]{2}:[0-5][0-9]$"), t.time));
            // "01:05" becomes 1 * 60 + 5 = 65.
            var seconds = times.Select(t => int.Parse(t.time[..2]) * 60 + int.Parse(t.time[3..])).ToList();
            Assert.Equal(seconds.Order(), seconds);
            // Together with the order check above this makes the markers strictly rising: no two
            // turns share a second.
            Assert.Equal(seconds.Count, seconds.Distinct().Count());
            Assert.All(seconds, s => Assert.InRange(s, 1, story.Together.Seconds - 1));

            var silent = story.Together.Lines.Where(l => l.Silent).ToList();
            // The silent lines have to be exactly the child's lines, in the same order.
            Assert.Equal(story.Together.Lines.Where(l => l.ChildReads).Select(l => l.Text), silent.Select(l => l.Text));
            // Markers are rounded down: a turn starting at 65.8 s is marked 65, so a marker comes
            // up to a second early but not late.
            Assert.Equal(silent.Select(l => (int)Math.Floor(l.Start)), seconds);
            // The same markers are stored twice, in story.json and in the book archive, and have
            // to agree.
            Assert.Equal(times.Select(t => t.time), story.TurnMarkers);
        }
    }

    [Fact]
    public void Child_turns_are_silent_in_together_and_spoken_in_listening()
    {
        foreach (var (book, story, _) in Books())
        {
            var together = ContentReader.DecodeMp3(content.PathOf(story.Together.File));
            var listening = ContentReader.DecodeMp3(content.PathOf(story.Listening.File));
            for (int i = 0; i < story.Together.Lines.Count; i++)
            {
                var t = story.Together.Lines[i];
                // Lines are paired by index; the text check below catches timelines that have
                // drifted apart.
                var l = story.Listening.Lines[i];
                Assert.Equal(l.Text, t.Text);
                // Leaving out 0.1 s at both ends keeps sound running over from a neighbouring line
                // out of the level.
                var togetherLevel = together.Rms(t.Start + 0.1, t.End - 0.1);
                var listeningLevel = listening.Rms(l.Start + 0.1, l.End - 0.1);
                Assert.True(listeningLevel > 0.02, $"{book.BookSno} line {i} is not heard in listening ({listeningLevel:0.000})");
                if (t.Silent)
                {
                    Assert.True(togetherLevel < 0.002, $"{book.BookSno} turn {i} is not silent ({togetherLevel:0.000})");
                    // The child gets longer than the storyteller would take, and at least the prompt's three seconds.
                    Assert.True(t.End - t.Start >= Math.Max(3, l.End - l.Start), $"{book.BookSno} turn {i} is too short");
                }
                else Assert.True(togetherLevel > 0.02, $"{book.BookSno} line {i} is missing from together");
            }
        }
    }

    [Fact]
    public void Every_narration_plays_at_one_loudness_without_clipping()
    {
        var files = new List<(string Name, byte[] Mp3)>();
        foreach (var (book, story, _) in Books())
        {
            files.Add((story.Listening.File, File.ReadAllBytes(content.PathOf(story.Listening.File))));
            files.Add((story.Together.File, File.ReadAllBytes(content.PathOf(story.Together.File))));
        }
        var common = ContentReader.Unzip(content.PathOf(ContentReader.Catalog(content.Dir).Common.File));
        // The hosts' title narrations and holiday greetings are narrations too.
        files.AddRange(common.Where(e => e.Key.EndsWith(".mp3", StringComparison.Ordinal)).Select(e => (e.Key, e.Value)));
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(files.Count > 24 + 24, $"only {files.Count} narrations found");
        // Files are measured in parallel and may come back in any order, so each level carries its
        // file's name.
        var levels = files.AsParallel().Select(f => (f.Name, Level: VoiceMeasures.Loudness(f.Mp3))).ToList();
        Assert.All(levels, l =>
        {
            // Allows -16.5 to -15.5 LUFS.
            Assert.True(Math.Abs(l.Level.Lufs - -16) <= 0.5, $"{l.Name} is at {l.Level.Lufs} LUFS");
            // Full scale is 0 dBFS, so this leaves a little room below clipping.
            Assert.True(l.Level.PeakDb < -0.3, $"{l.Name} peaks at {l.Level.PeakDb} dBFS");
        });
    }

    [Fact]
    public void Character_lines_are_spoken_in_a_voice_of_their_own()
    {
        foreach (var (book, story, _) in Books())
        {
            var listening = ContentReader.DecodeMp3(content.PathOf(story.Listening.File));
            var lines = story.Listening.Lines;
            // Takes the median pitch of each line, then the median of those, so a few badly
            // measured lines do not decide. Lines without a measured pitch (0) are dropped; if
            // none is left, the index throws and the test fails. With an even count the upper of
            // the two middle values is taken.
            double Median(IEnumerable<TimelineLine> ls)
            {
                var pitches = ls.Select(l => VoiceMeasures.MedianPitch(listening, l.Start, l.End)).Where(p => p > 0).Order().ToList();
                return pitches[pitches.Count / 2];
            }
            double narrator = Median(lines.Where(l => !l.ChildReads)), character = Median(lines.Where(l => l.ChildReads));
            // With a storyteller at 150 Hz the characters have to be above 210 Hz.
            Assert.True(character > narrator * 1.4, $"{book.BookSno}: the characters speak at {character:0} Hz, the storyteller at {narrator:0} Hz");
        }
    }

    [Fact]
    public void A_together_narration_ends_soon_after_its_last_turn()
    {
        foreach (var (book, story, _) in Books())
        {
            var together = ContentReader.DecodeMp3(content.PathOf(story.Together.File));
            var last = story.Together.Lines[^1];
            // Heard to the end: the last thing in the file is either a spoken line or the child's last turn.
            double lastSound = last.Silent ? last.Start : last.End;
            // A silent last turn is measured from its start, since the child's time is part of the
            // wait: 3.5 to 5 s have to follow. After a spoken last line at most 2 s may.
            double after = together.Seconds - lastSound;
            Assert.True(after <= (last.Silent ? 5.0 : 2.0), $"{book.BookSno} runs on for {after:0.0} s after its last {(last.Silent ? "turn" : "line")}");
            if (last.Silent) Assert.True(after >= 3.5, $"{book.BookSno}: the last turn leaves the child only {after:0.0} s");
        }
    }

    [Fact]
    public void Recording_soundtrack_is_gentle_music_of_about_a_minute_or_more()
    {
        foreach (var book in ContentReader.Catalog(content.Dir).Books)
        {
            var clip = ContentReader.DecodeMp3(content.PathOf(book.Resources.Single(r => r.ResourceType == "RECORDING").File));
            Assert.InRange(clip.Seconds, 60, 90);
            var peak = clip.Samples.Max(Math.Abs);
            // Peak as a share of full scale: loud enough to be heard, with room left at the top.
            Assert.InRange(peak, 0.2, 0.8);
            // Music throughout: no gap of a second without sound, apart from the loop's edges.
            for (double t = 0.5; t + 1 < clip.Seconds - 0.5; t += 1)
                Assert.True(clip.Rms(t, t + 1) > 0.01, $"{book.BookSno} music is silent at {t:0} s");
        }
    }

    [Fact]
    public void Recording_soundtracks_differ_from_book_to_book()
    {
        // Hashes whole files, so two books given the same MP3 show up as one value too few in the
        // distinct count.
        var hashes = ContentReader.Catalog(content.Dir).Books
            .Select(b => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(content.PathOf($"audio/{b.BookSno}_recording.mp3"))))).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }
}

/*
 * Checks the shape of the books in Library.All: the theory runs once per serial number and looks
 * the book up again by it, while the fact compares numbers and titles across the whole list.
 */
using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.Content.Tests;

public sealed class StoryTests
{
    public static TheoryData<string> Serials() => new(Library.All.Select(b => b.Sno));

    [Theory]
    [MemberData(nameof(Serials))]
    public void Book_is_a_short_story_with_turns_for_the_child_and_cards(string sno)
    {
        // Single throws when two books share a serial, so a duplicate fails here.
        var book = Library.All.Single(b => b.Sno == sno);
        Assert.InRange(book.Lines.Count, 8, 15);
        // Integer division rounds down: a book of 9 lines may give the child at most 4.
        Assert.InRange(book.Lines.Count(l => l.ChildReads), 1, book.Lines.Count / 2);
        Assert.False(book.Lines[0].ChildReads, "the storyteller opens the story");
        Assert.All(book.Lines, l => Assert.InRange(l.Text.Length, 4, 60));
        Assert.InRange(book.Cards.Count, 3, 5);
        Assert.All(book.Cards, c => Assert.Matches("^[a-z0-9_]+$", c.Name));
        Assert.NotEmpty(book.CoverMotifs);
    }

    [Fact]
    public void Serials_run_from_one_without_gaps()
    {
        Assert.Equal(Enumerable.Range(1, Library.All.Count), Library.All.Select(b => b.Number));
        Assert.True(Library.All.Count >= 10);
        Assert.Equal(Library.All.Count, Library.All.Select(b => b.Title).Distinct().Count());
    }
}

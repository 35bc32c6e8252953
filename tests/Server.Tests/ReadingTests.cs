/*
 * Saves readings through the app's API and checks what the reading list gives back. Tests that
 * expect an exact list make a new parent account, because the server and its database are shared
 * by the class. Refusals are checked twice, by the answer and by the list staying free of the
 * refused entry.
 */
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

public sealed class ReadingTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Saved_readings_come_back_per_book_with_their_activities()
    {
        var (id, pw) = await fx.NewParentAsync();
        var client = fx.NewClient();
        await client.LoginAsync(id, pw);
        // A new account gets an empty bookList array; if the property were missing, GetProperty
        // would throw.
        Assert.Empty((await client.PostAsync("/api/user/record/reading/list")).Data.GetProperty("bookList").EnumerateArray());

        // PELU002/LISTENING is sent twice on purpose: both posts succeed, but the book must end up
        // with two records, one for each activity.
        foreach (var path in new[] { "PELU002/LISTENING", "PELU001/TOGETHER", "PELU002/LISTENING", "PELU002/TOGETHER" })
            Assert.Equal("0", (await client.PostAsync("/api/user/record/reading/" + path)).Code);

        var list = await client.PostAsync("/api/user/record/reading/list");
        Assert.Equal("0", list.Code);
        var books = list.Data.GetProperty("bookList").EnumerateArray().ToList();
        // PELU002 comes before PELU001, so the list is not sorted by book ID.
        Assert.Equal(["PELU002", "PELU001"], books.Select(b => b.GetProperty("bookSno").GetString()));
        Assert.Equal("금도끼 은도끼", books[0].GetProperty("bookTitle").GetString());
        Assert.Equal("2", books[0].GetProperty("bookNum").GetString());
        // Sorted before comparing, so the order of activities within a book is left open.
        var kinds = books[0].GetProperty("recordList").EnumerateArray().Select(r => r.GetProperty("resourceType").GetString()).Order();
        Assert.Equal(["LISTENING", "TOGETHER"], kinds);
        // Compares the first 19 characters, date and time to the second, and ignores whatever
        // follows. PELU001 has a single record, so index 0 is certain.
        Assert.Equal("2026-12-23 10:00:00", books[1].GetProperty("recordList")[0].GetProperty("regDate").GetString()![..19]);

        // Another account sees none of it.
        var (otherId, otherPw) = await fx.NewParentAsync();
        var other = fx.NewClient("99:99:99:99:99:99");
        await other.LoginAsync(otherId, otherPw);
        Assert.Empty((await other.PostAsync("/api/user/record/reading/list")).Data.GetProperty("bookList").EnumerateArray());
    }

    [Fact]
    public async Task A_reading_without_activity_succeeds_and_records_nothing()
    {
        var (id, pw) = await fx.NewParentAsync();
        var client = fx.NewClient();
        await client.LoginAsync(id, pw);

        var answer = await client.PostAsync("/api/user/record/reading/PELU001");
        Assert.Equal((200, "0"), (answer.Status, answer.Code));
        Assert.Empty((await client.PostAsync("/api/user/record/reading/list")).Data.GetProperty("bookList").EnumerateArray());
        // Even a call that records nothing needs a valid token, and is refused with 9001 without
        // one.
        Assert.Equal("9001", (await client.PostAsync("/api/user/record/reading/PELU001", token: "nope")).Code);
    }

    [Theory]
    [InlineData("PELU001/RECORDING", 400)]
    [InlineData("PELU999", 404)]
    [InlineData("PELU999/LISTENING", 404)]
    [InlineData("pelu001/LISTENING", 404)]
    public async Task Readings_of_unknown_books_or_activities_are_refused(string path, int status)
    {
        // These rows share the demo account, so its list is searched for the refused names rather
        // than expected to be empty. The lower-case row shows that book IDs are case-sensitive.
        var client = fx.NewClient();
        await client.LoginAsync("pemilumo", "pemi1234!");
        var answer = await client.PostAsync("/api/user/record/reading/" + path);
        Assert.Equal((status, "9999"), (answer.Status, answer.Code));
        var list = await client.PostAsync("/api/user/record/reading/list");
        Assert.DoesNotContain("RECORDING", list.Body);
        Assert.DoesNotContain("PELU999", list.Body);
    }
}

using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>
/// The story screen's theme per book and activity. Listening and together alternate between the two hosts
/// from book to book and walk through the five themes of each; the last book listens under "PEMI_06",
/// the night theme without an animation.
/// </summary>
public static class ThemeCodes
{
    public const string Listening = "LISTENING", Together = "TOGETHER", Recording = "RECORDING";

    public static string For(Book book, string resourceType, int bookCount)
    {
        if (resourceType == Recording) return "";
        var i = book.Number - 1;
        if (resourceType == Listening && book.Number == bookCount) return "PEMI_06";
        var pemiListens = i % 2 == 0;
        var host = (resourceType == Listening) == pemiListens ? "PEMI" : "LUMO";
        var theme = (resourceType == Listening ? i : i + 2) % 5 + 1;
        return $"{host}_0{theme}";
    }
}

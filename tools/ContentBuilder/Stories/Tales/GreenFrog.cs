/*
 * Puts together book 5, whose eleven sentences, three word cards and five motifs are all literals
 * inside Create.
 */
using PemiLumo.ContentBuilder.Art;
using static PemiLumo.ContentBuilder.Stories.StoryLine;

namespace PemiLumo.ContentBuilder.Stories.Tales;

/// <summary>The little frog that always did the opposite of what its mother asked.</summary>
public static class GreenFrog
{
    /// <summary>
    /// ChildTurn marks the fourth, ninth and last sentences, while the mother's dying wish stays
    /// Told. The stream card borrows Motif.River, as the pond cards of books 7 and 8 do, so a
    /// change to that motif's drawing reaches several books.
    /// </summary>
    public static Book Create() => new(5, "청개구리",
    [
        Told("냇가에 엄마 개구리와 아기 청개구리가 살았어요."),
        Told("아기 청개구리는 엄마 말을 늘 거꾸로 했어요."),
        Told("산에 가라고 하면 냇가에 가고, 냇가에 가라고 하면 산에 갔어요."),
        ChildTurn("개굴개굴 말고 굴개굴개!"),
        Told("엄마 개구리는 그만 병이 들고 말았어요."),
        Told("엄마는 냇가에 묻어 달라고 하면 산에 묻어 주겠지 생각했어요."),
        Told("나를 냇가에 묻어 다오, 엄마가 마지막으로 말했어요."),
        Told("청개구리는 이번만은 엄마 말을 꼭 듣기로 했어요."),
        ChildTurn("엄마, 이제 말 잘 들을게요."),
        Told("그래서 비가 오면 냇물이 넘칠까 봐 개굴개굴 운대요."),
        ChildTurn("엄마 말씀을 잘 들어야지!"),
    ],
    [
        new("frog_frog", "청개구리", "몸이 초록색인 작은 개구리예요. 비가 오면 개굴개굴 울어요.", Motif.Frog),
        new("frog_rain", "비", "구름에서 떨어지는 물방울이에요.", Motif.RainCloud),
        new("frog_stream", "냇가", "작은 물줄기가 졸졸 흐르는 곳이에요.", Motif.River),
    ],
    [Motif.Frog, Motif.RainCloud, Motif.River, Motif.Flower, Motif.Mountain]);
}
